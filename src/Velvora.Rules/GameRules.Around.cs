using Velvora.Rules.Config;
using Velvora.Rules.Math;
using Velvora.Rules.Records;
using Velvora.Rules.State;

namespace Velvora.Rules;

public sealed partial class GameRules
{
    internal const string ReasonWelcome = "new_player";
    internal const string ReasonWheel = "wheel_prize";
    internal const string ReasonPiggy = "piggy_bank";
    internal const string ReasonLucky = "lucky_box";
    internal const string ReasonLevel = "level_reward";
    /// <summary>Source and network the client sends for a life claim that needs no video.</summary>
    public const string FreeLifeSource = "FreeLife";

    /// <summary>Any login: the day's counters, the lives clock brought up to now, and the welcome grant on the first one. Answers the <see cref="LoginBean"/>.</summary>
    public RuleResult OnLogin(PlayerState state, RuleContext ctx) =>
        Run(state, ctx, call => OnLoginCore(state, call, ctx), call => BuildLoginData(state, ctx));

    internal int OnLoginCore(PlayerState s, Call call, RuleContext ctx)
    {
        CatchUpLives(s, ctx.Now);
        s.PanelBoard ??= NewBoard(1);
        if (!s.Welcomed)
        {
            s.Welcomed = true;
            AddChips(s, call, _cfg.NewPlayer.Chips, ReasonWelcome);
            AddMoney(s, call, _cfg.NewPlayer.Money, ReasonWelcome);
        }
        return RuleCode.Ok;
    }

    /// <summary>"api/user/auto_login_passday": the day boundary's resets (already applied by any call of the new day) and a fresh login record.</summary>
    public RuleResult PassDay(PlayerState state, RuleContext ctx) => OnLogin(state, ctx);

    /// <summary>"api/slots/life/ad": lives for a video, or free while the day's free claims last.</summary>
    public RuleResult LifeAd(PlayerState state, RuleContext ctx) =>
        Run(state, ctx, call => LifeAdCore(state, ctx), call => BuildLife(state));

    internal int LifeAdCore(PlayerState s, RuleContext ctx)
    {
        var l = s.Lives;
        if (l.AdTimesLeft <= 0) return RuleCode.DailyLimit;
        var free = ctx.AdSource == FreeLifeSource && ctx.NetworkId == FreeLifeSource;
        if (free && l.FreeTimesLeft <= 0) return RuleCode.VideoRequired;
        if (!free && !ctx.HasVideo) return RuleCode.VideoRequired;
        l.AdTimesLeft--;
        if (free) l.FreeTimesLeft--;
        l.FreeTimesLeft = System.Math.Min(l.FreeTimesLeft, l.AdTimesLeft);
        l.Extra = checked(l.Extra + _cfg.Lives.AdLives);
        return RuleCode.Ok;
    }

    /// <summary>"api/slots/wheel/play": one of the day's free wheel spins, a prize of the current level.</summary>
    public RuleResult WheelPlay(PlayerState state, RuleContext ctx)
    {
        RewardInfo? prize = null;
        return Run(state, ctx, call => WheelPlayCore(state, call, out prize), call => new WheelPlayBean
        {
            Reward = prize!,
            Balance = BuildBalance(state),
            Life = BuildLife(state),
            Info = BuildWheel(state, ctx),
        });
    }

    internal int WheelPlayCore(PlayerState s, Call call, out RewardInfo? reward)
    {
        reward = null;
        if (s.Wheel.Remain <= 0) return RuleCode.DailyLimit;
        if (!_cfg.Wheel.Levels.TryGetValue(GameConfig.Text(s.Wheel.Level), out var prizes) || !_cfg.WheelCumulative.TryGetValue(s.Wheel.Level, out var cumulative))
            return RuleCode.NotAvailable;
        var prize = prizes[Pick(_rng, cumulative)];
        s.Wheel.Remain--;
        Grant(s, call, prize.Type, prize.Amount, ReasonWheel);
        if (call.BuildData) reward = prize.ToRecord();
        return RuleCode.Ok;
    }

    /// <summary>"api/slots/skill/ad": activates a skill for a video; it boosts the next base spins.</summary>
    public RuleResult SkillAd(PlayerState state, RuleContext ctx, int skillId) =>
        Run(state, ctx, call => SkillAdCore(state, ctx, skillId), call => new SkillAdBean
        {
            Life = BuildLife(state),
            LocalStatus = BuildStatus(state, ctx, null),
            SkillInfo = BuildSkill(state, ctx),
        });

    internal int SkillAdCore(PlayerState s, RuleContext ctx, int skillId)
    {
        var skill = _cfg.SkillById(skillId);
        if (skill is null) return RuleCode.BadParameter;
        if (s.TotalSpins < _cfg.Skills.MinSpins) return RuleCode.NotAvailable;
        if (s.Skill.ActiveId != 0) return RuleCode.WrongState;
        var key = _cfg.SkillKey(skillId);
        if (!s.Skill.DailyLeft.TryGetValue(key, out var left) || left <= 0) return RuleCode.DailyLimit;
        if (!ctx.HasVideo) return RuleCode.VideoRequired;
        s.Skill.DailyLeft[key] = left - 1;
        s.Skill.ActiveId = skillId;
        s.Skill.SpinsLeft = skill.Spins;
        if (skill.Effect == "bonus_rate") s.BonusRate = System.Math.Min(10000, s.BonusRate + skill.Value);
        return RuleCode.Ok;
    }

    /// <summary>"api/slots/chips_box/claim": empties the piggy bank for a video, with a drawn bonus.</summary>
    public RuleResult ChipsBoxClaim(PlayerState state, RuleContext ctx) =>
        Run(state, ctx, call => ChipsBoxClaimCore(state, ctx, call), call => new ChipsBoxClaimBean
        {
            ChipsBoxInfo = BuildPiggy(state, ctx),
            Balance = BuildBalance(state),
        });

    internal int ChipsBoxClaimCore(PlayerState s, RuleContext ctx, Call call)
    {
        var p = s.Piggy;
        if (p.DailyTimes >= _cfg.Piggy.DailyClaims) return RuleCode.DailyLimit;
        if (p.Basic < _cfg.Piggy.MinClaim) return RuleCode.NothingToClaim;
        if (!ctx.HasVideo) return RuleCode.VideoRequired;
        var extra = _cfg.Piggy.Extras[Pick(_rng, _cfg.PiggyCumulative)];
        AddChips(s, call, p.Basic, ReasonPiggy);
        if (extra.Type != 0) Grant(s, call, extra.Type, extra.Amount, ReasonPiggy);
        p.LastClaimBasic = p.Basic;
        p.LastExtraOrder = extra.Type != 0 ? extra.Order : null;
        p.Basic = 0;
        p.DailyTimes++;
        return RuleCode.Ok;
    }

    /// <summary>"api/game/lucky": opens one of the day's lucky boxes for a video.</summary>
    public RuleResult GameLucky(PlayerState state, RuleContext ctx)
    {
        long won = 0;
        return Run(state, ctx, call => GameLuckyCore(state, ctx, call, out won), call => new LuckyBoxBean
        {
            DailyLuckyBox = state.LuckyBoxesLeft,
            Balance = BuildBalance(state),
            RewardAmount = won,
        });
    }

    internal int GameLuckyCore(PlayerState s, RuleContext ctx, Call call, out long won)
    {
        won = 0;
        if (s.LuckyBoxesLeft <= 0) return RuleCode.DailyLimit;
        if (!ctx.HasVideo) return RuleCode.VideoRequired;
        var prize = _cfg.LuckyBox.Prizes[Pick(_rng, _cfg.LuckyCumulative)];
        won = (long)prize.Amount;
        s.LuckyBoxesLeft--;
        AddChips(s, call, won, ReasonLucky);
        return RuleCode.Ok;
    }

    /// <summary>"api/level/claim": the level reward at <paramref name="index"/> (0-based in the table) once the level is reached, for a video.</summary>
    public RuleResult LevelClaim(PlayerState state, RuleContext ctx, int index) =>
        Run(state, ctx, call => LevelClaimCore(state, ctx, call, index), call => BuildSpinBean(state, ctx, call, withGrid: false));

    internal int LevelClaimCore(PlayerState s, RuleContext ctx, Call call, int index)
    {
        var rewards = _cfg.Level.Rewards;
        if (index < 0 || index >= rewards.Count) return RuleCode.BadParameter;
        if (s.Level.Claimed.Contains(index)) return RuleCode.AlreadyClaimed;
        var r = rewards[index];
        if (s.Level.Level < r.Level) return RuleCode.NotAvailable;
        if (!ctx.HasVideo) return RuleCode.VideoRequired;
        s.Level.Claimed.Add(index);
        Grant(s, call, r.RewardType, r.RewardAmount, ReasonLevel);
        return RuleCode.Ok;
    }

    /// <summary>
    /// The balance effect of a server message the player marked (welcome gift, refund of a failed payout, operator gift).
    /// Amounts must not be negative; answers the <see cref="MessageMarkBean"/>.
    /// </summary>
    public RuleResult ApplyGift(PlayerState state, RuleContext ctx, decimal money, long chips, int lives, string reason) =>
        Run(state, ctx, call =>
        {
            if (money < 0 || chips < 0 || lives < 0 || decimal.Round(money, 6) != money || string.IsNullOrWhiteSpace(reason)) return RuleCode.BadParameter;
            AddMoney(state, call, money, reason);
            AddChips(state, call, chips, reason);
            state.Lives.Extra = checked(state.Lives.Extra + lives);
            return RuleCode.Ok;
        }, call => BuildMessageMark(state, ctx));
}
