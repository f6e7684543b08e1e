using System.Text.Json;
using Velvora.Rules.Config;
using Velvora.Rules.Randomness;

namespace Velvora.Rules.State;

/// <summary>
/// Everything the rules keep for one player: balances, lives, round state with its drawn outcomes, counters.
/// Plain data; only <see cref="GameRules"/> changes it. Serialises to JSON with <see cref="SchemaVersion"/>.
/// </summary>
public sealed class PlayerState
{
    public const int CurrentSchemaVersion = 1;

    public int SchemaVersion { get; set; } = CurrentSchemaVersion;
    /// <summary>The game day (yyyymmdd in the configured day zone) the daily counters belong to.</summary>
    public int DayKey { get; set; }
    public bool Welcomed { get; set; }

    public decimal Money { get; set; }
    public long Chips { get; set; }
    public long TotalSpins { get; set; }
    public Dictionary<string, string> AbTags { get; set; } = [];

    public LivesState Lives { get; set; } = new();

    /// <summary>1 normal play, 2 free spins, 3 link round, 4 bonus game.</summary>
    public int Status { get; set; } = RoundStatus.Normal;
    /// <summary>The last grid shown, row-major (row * 5 + column).</summary>
    public int[] Grid { get; set; } = new int[15];
    public FreeSpinRound? FreeSpin { get; set; }
    public LinkRound? Link { get; set; }
    public BonusBoard? Bonus { get; set; }
    /// <summary>A spin-won bonus game waiting for the free spins or link round it came with.</summary>
    public BonusBoard? PendingBonus { get; set; }
    /// <summary>The board the full bonus panel opens next; drawn in advance so it is fixed.</summary>
    public BonusBoard? PanelBoard { get; set; }
    public int BonusRate { get; set; }

    public WheelState Wheel { get; set; } = new();
    public SkillState Skill { get; set; } = new();
    public PiggyState Piggy { get; set; } = new();
    public int LuckyBoxesLeft { get; set; }
    public LevelState Level { get; set; } = new();
    /// <summary>Cash-out applications today, by offer id as text.</summary>
    public Dictionary<string, int> CashAppliedToday { get; set; } = [];
    /// <summary>Money won from spins today, held against the daily cap.</summary>
    public decimal SpinMoneyToday { get; set; }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Reads a stored state; refuses text that is not a state or comes from a newer schema.</summary>
    public static PlayerState FromJson(string text)
    {
        PlayerState? state;
        try { state = JsonSerializer.Deserialize<PlayerState>(text, Options); }
        catch (JsonException e) { throw new FormatException($"stored player state is not readable: {e.Message}", e); }
        if (state is null) throw new FormatException("stored player state is empty");
        if (state.SchemaVersion > CurrentSchemaVersion) throw new FormatException($"stored player state has schema {state.SchemaVersion}, this build reads up to {CurrentSchemaVersion}");
        if (state.Grid is not { Length: 15 }) throw new FormatException("stored player state has a malformed grid");
        state.SchemaVersion = CurrentSchemaVersion;
        return state;
    }

    /// <summary>Makes this state equal to <paramref name="o"/> (taking over its parts); used to undo a refused call.</summary>
    internal void CopyFrom(PlayerState o)
    {
        SchemaVersion = o.SchemaVersion; DayKey = o.DayKey; Welcomed = o.Welcomed;
        Money = o.Money; Chips = o.Chips; TotalSpins = o.TotalSpins; AbTags = o.AbTags;
        Lives = o.Lives; Status = o.Status; Grid = o.Grid; FreeSpin = o.FreeSpin; Link = o.Link; Bonus = o.Bonus;
        PendingBonus = o.PendingBonus; PanelBoard = o.PanelBoard; BonusRate = o.BonusRate;
        Wheel = o.Wheel; Skill = o.Skill; Piggy = o.Piggy; LuckyBoxesLeft = o.LuckyBoxesLeft; Level = o.Level;
        CashAppliedToday = o.CashAppliedToday; SpinMoneyToday = o.SpinMoneyToday;
    }

    /// <summary>A deep copy, e.g. to compare before and after a call.</summary>
    public PlayerState Clone() => FromJson(ToJson());

    /// <summary>A new player: full lives, the day's counters, A/B groups drawn. Balances start at 0; the welcome grant comes with the first login.</summary>
    public static PlayerState CreateNew(GameConfig config, RuleContext ctx, IRandomSource random)
    {
        var state = new PlayerState();
        foreach (var (name, groups) in config.AbTests)
        {
            var total = 0;
            foreach (var w in groups.Values) total += w;
            var r = random.Next(total);
            foreach (var (group, w) in groups)
            {
                if (r < w) { state.AbTags[name] = group; break; }
                r -= w;
            }
        }
        state.Lives.Timestamp = ctx.Now - (long)config.Lives.Max * config.Lives.CooldownSeconds;
        state.Lives.Cooldown = config.Lives.CooldownSeconds;
        if (config.Lives.CooldownSeconds == 0) state.Lives.Extra = config.Lives.Max;
        state.Wheel.Level = 1;
        state.Level.Level = 1;
        GameRules.ResetDaily(config, state, ctx);
        GameRules.FillStartGrid(config, state, random);
        return state;
    }
}

public static class RoundStatus
{
    public const int Normal = 1;
    public const int FreeSpins = 2;
    public const int Link = 3;
    public const int Bonus = 4;
}

public sealed class LivesState
{
    public long Timestamp { get; set; }
    public int Cooldown { get; set; }
    public int Extra { get; set; }
    public int AdTimesLeft { get; set; }
    public int FreeTimesLeft { get; set; }
}

public sealed class FreeSpinRound
{
    public int Progress { get; set; }
    public int Max { get; set; }
    public int AdRemain { get; set; }
    public long TotalChips { get; set; }
    public decimal TotalMoney { get; set; }
    /// <summary>Orders in the multiplier table, drawn when the last free spin is played; 0 = not drawn / none.</summary>
    public int MultipleOrder { get; set; }
    public int MultipleAgainOrder { get; set; }
}

public sealed class LinkRound
{
    public int Progress { get; set; }
    public int AdRemain { get; set; }
    /// <summary>Locked coin per cell (row-major), 0 = free.</summary>
    public int[] Locked { get; set; } = new int[15];
    /// <summary>The status to return to when the round is paid.</summary>
    public int ReturnStatus { get; set; } = RoundStatus.Normal;
}

public sealed class BonusBoard
{
    /// <summary>1 opened from the full panel, 2 won by a spin.</summary>
    public int Type { get; set; }
    public int Progress { get; set; }
    public int AdRemain { get; set; }
    /// <summary>Per item: 0 covered, else the order of the prize it gave.</summary>
    public int[] Items { get; set; } = [];
    /// <summary>Prize orders of every pick this board can ever have, next first; drawn when the board is made.</summary>
    public List<string> Prizes { get; set; } = [];
    public int ReturnStatus { get; set; } = RoundStatus.Normal;
}

public sealed class WheelState
{
    public int Level { get; set; } = 1;
    public int Exp { get; set; }
    public int Remain { get; set; }
}

public sealed class SkillState
{
    /// <summary>The active skill's id, 0 = none.</summary>
    public int ActiveId { get; set; }
    public int SpinsLeft { get; set; }
    /// <summary>Uses left today, by skill id as text.</summary>
    public Dictionary<string, int> DailyLeft { get; set; } = [];
}

public sealed class PiggyState
{
    public long Basic { get; set; }
    public int DailyTimes { get; set; }
    public long LastClaimBasic { get; set; }
    public string? LastExtraOrder { get; set; }
}

public sealed class LevelState
{
    public int Level { get; set; } = 1;
    public int Exp { get; set; }
    /// <summary>Indices into the level-reward table already claimed.</summary>
    public List<int> Claimed { get; set; } = [];
}
