/*
 * Moves a player through free spins, the link round and the bonus game: extra plays for a video,
 * picks, and closing with payment. Public methods pass a core step and an answer builder to Run,
 * which brings the day up to date, runs the core and hands the code to Finish. The cores share
 * PlayerState, where Status names the running feature and FreeSpin, Link and Bonus hold its round.
 * Each core checks everything before it changes anything. The end cores demand Progress 0, clear
 * their round and then call Continue, which picks the next status from what is still open.
 */
using System.Text.Json;
using Velvora.Rules.Math;
using Velvora.Rules.State;

namespace Velvora.Rules;

public sealed partial class GameRules
{
    internal const string ReasonMultiple = "free_spin_multiple";
    internal const string ReasonLink = "link_win";
    internal const string ReasonBonus = "bonus_prize";

    /// <summary>
    /// EnsureDay comes before the core so that daily counters are tested against the current day.
    /// The answer is passed to Finish as a delegate, not built here, so it reads the state as the
    /// core left it.
    /// </summary>
    private RuleResult Run(PlayerState s, RuleContext ctx, Func<Call, int> core, Func<Call, object?> data)
    {
        var call = NewCall();
        call.Reset();
        EnsureDay(s, ctx, call);
        var code = core(call);
        return Finish(s, call, code, () => data(call));
    }

    /// <summary>Where play goes once a feature closes: unfinished free spins, then a waiting bonus game, else normal play.</summary>
    private static void Continue(PlayerState s)
    {
        // A caller must clear its own round first, or a closed free-spin round would be resumed
        // here. A waiting bonus stays in PendingBonus meanwhile and opens when FreeSpinEndCore
        // calls this again.
        if (s.FreeSpin is not null) { s.Status = RoundStatus.FreeSpins; return; }
        if (s.PendingBonus is not null)
        {
            // The board moves rather than being copied, so PendingBonus is empty by the time play
            // enters the bonus status.
            s.Bonus = s.PendingBonus;
            s.PendingBonus = null;
            s.Status = RoundStatus.Bonus;
            return;
        }
        s.Status = RoundStatus.Normal;
    }

    // ---- free spins -------------------------------------------------------------------------------------------

    /// <summary>"api/slots/freespin/ad": doubles a round's free spins for a video, once, before the first free spin.</summary>
    public RuleResult FreeSpinAd(PlayerState state, RuleContext ctx) =>
        Run(state, ctx, call => FreeSpinAdCore(state, ctx), call => BuildSpinBean(state, ctx, call, withGrid: false));

    internal int FreeSpinAdCore(PlayerState s, RuleContext ctx)
    {
        // Progress counts the spins left and Max the round's total, so equal values mean no free
        // spin has been played yet.
        if (s.Status != RoundStatus.FreeSpins || s.FreeSpin is not { } f || f.Progress != f.Max || f.Progress == 0) return RuleCode.WrongState;
        if (f.AdRemain <= 0) return RuleCode.DailyLimit;
        if (!ctx.HasVideo) return RuleCode.VideoRequired;
        // Both values double, 10 of 10 becoming 20 of 20. They stay equal, so only AdRemain stops
        // a further doubling.
        f.Progress *= 2;
        f.Max = f.Progress;
        f.AdRemain--;
        return RuleCode.Ok;
    }

    /// <summary>
    /// "api/slots/freespin/end": closes a finished round. A video reported with the request earns the first multiplier;
    /// <paramref name="multipleAgain"/> (the second video's record: a JSON object with "ad_source", "network_id",
    /// "network_worth") earns the second. Multipliers apply to the round's chips only.
    /// </summary>
    public RuleResult FreeSpinEnd(PlayerState state, RuleContext ctx, string? multipleAgain)
    {
        // Parsing comes before Run, so a malformed record fails without touching the player, not
        // even for the day change.
        if (!TryParseSecondVideo(multipleAgain, out var second)) return RuleResult.Fail(RuleCode.BadParameter);
        return Run(state, ctx, call => FreeSpinEndCore(state, call, ctx.HasVideo, second), call => BuildSpinBean(state, ctx, call, withGrid: false));
    }

    /// <summary>
    /// The return value says whether the text is acceptable, and watched whether it proves a second
    /// video. Blank text is acceptable and means no video; broken JSON or a non-object such as "[]"
    /// is refused.
    /// </summary>
    internal static bool TryParseSecondVideo(string? text, out bool watched)
    {
        watched = false;
        if (string.IsNullOrWhiteSpace(text)) return true;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            string? source = null, network = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A value that is not a string is ignored rather than refused: with "network_id":
                // 5 the text is still accepted, but watched stays false.
                if (p.Name == "ad_source" && p.Value.ValueKind == JsonValueKind.String) source = p.Value.GetString();
                if (p.Name == "network_id" && p.Value.ValueKind == JsonValueKind.String) network = p.Value.GetString();
            }
            watched = !string.IsNullOrEmpty(source) && !string.IsNullOrEmpty(network);
            return true;
        }
        catch (JsonException) { return false; }
    }

    internal int FreeSpinEndCore(PlayerState s, Call call, bool firstVideo, bool secondVideo)
    {
        if (s.Status != RoundStatus.FreeSpins || s.FreeSpin is not { Progress: 0 } f) return RuleCode.WrongState;
        // Order 0 means no multiplier. The second video counts only together with the first, and
        // its multiplier replaces the first one instead of stacking on it.
        var order = 0;
        if (firstVideo) order = f.MultipleOrder;
        if (firstVideo && secondVideo && f.MultipleAgainOrder != 0) order = f.MultipleAgainOrder;
        if (order > 0)
        {
            // Orders are 1-based positions in the Multiple list, hence the subtraction.
            var amount = _cfg.Multiple[order - 1].Amount;
            // Only the part above the round's own chips is added, rounded down: 101 chips at 1.5
            // give 151 in total, so 50 extra.
            var extra = (long)decimal.Floor(amount * f.TotalChips) - f.TotalChips;
            AddChips(s, call, extra, ReasonMultiple);
            call.ChipsWon += extra;
            FillPiggy(s, extra);
        }
        // The state lets go of the round below, so call.Ended keeps it reachable for the rest of
        // the call.
        call.Ended = f;
        s.FreeSpin = null;
        if (call.Recycle) call.SpareFree = f;
        Continue(s);
        return RuleCode.Ok;
    }

    // ---- link round -------------------------------------------------------------------------------------------

    /// <summary>"api/slots/link/ad": more re-spins for a video once the round's re-spins are used up.</summary>
    public RuleResult LinkAd(PlayerState state, RuleContext ctx) =>
        Run(state, ctx, call => LinkAdCore(state, ctx), call => BuildSpinBean(state, ctx, call, withGrid: false));

    internal int LinkAdCore(PlayerState s, RuleContext ctx)
    {
        if (s.Status != RoundStatus.Link || s.Link is not { Progress: 0 } link) return RuleCode.WrongState;
        if (link.AdRemain <= 0) return RuleCode.DailyLimit;
        if (!ctx.HasVideo) return RuleCode.VideoRequired;
        // A 0 in Locked is a free cell. With none left re-spins could land nothing, so the request
        // is refused before a video use is spent.
        var freeCells = 0;
        foreach (var c in link.Locked) if (c == 0) freeCells++;
        if (freeCells == 0) return RuleCode.WrongState;
        link.AdRemain--;
        link.Progress = _cfg.Link.Respins;
        return RuleCode.Ok;
    }

    /// <summary>"api/slots/link/end": pays every locked coin and returns to the state the round interrupted.</summary>
    public RuleResult LinkEnd(PlayerState state, RuleContext ctx) =>
        Run(state, ctx, call => LinkEndCore(state, call), call => BuildSpinBean(state, ctx, call, withGrid: false));

    internal int LinkEndCore(PlayerState s, Call call)
    {
        if (s.Status != RoundStatus.Link || s.Link is not { Progress: 0 } link) return RuleCode.WrongState;
        // Coins are paid here, at the close, and the same sums go to the balance, the call's
        // winnings and the day's spin money.
        var (chips, money) = LinkValue(link);
        AddChips(s, call, chips, ReasonLink);
        AddMoney(s, call, money, ReasonLink);
        call.ChipsWon += chips;
        call.MoneyWon += money;
        s.SpinMoneyToday += money;
        FillPiggy(s, chips);
        // A link round that interrupted free spins adds to that round's totals, so FreeSpinEndCore
        // later multiplies these chips too: 1,000 link chips under a multiplier of 2 bring another
        // 1,000. Money is added to the totals but not multiplied.
        if (link.ReturnStatus == RoundStatus.FreeSpins && s.FreeSpin is { } f)
        {
            f.TotalChips += chips;
            f.TotalMoney += money;
        }
        call.Ended = link;
        s.Link = null;
        if (call.Recycle) call.SpareLink = link;
        Continue(s);
        return RuleCode.Ok;
    }

    /// <summary>
    /// Each nonzero cell is an index into both coin tables, so one coin may add chips, money or
    /// both.
    /// </summary>
    internal (long Chips, decimal Money) LinkValue(LinkRound link)
    {
        long chips = 0;
        decimal money = 0;
        foreach (var c in link.Locked)
        {
            if (c == 0) continue;
            chips += _cfg.CoinChips[c];
            money += _cfg.CoinMoney[c];
        }
        return (chips, money);
    }

    // ---- bonus game -------------------------------------------------------------------------------------------

    /// <summary>
    /// "api/slots/bonus/play": uncovers item <paramref name="index"/> (1-based) of the open board. With the panel full
    /// (<paramref name="type"/> 1) in normal play, the panel's prepared board opens first.
    /// </summary>
    public RuleResult BonusPlay(PlayerState state, RuleContext ctx, int index, int type) =>
        Run(state, ctx, call => BonusPlayCore(state, call, index, type), call => BuildSpinBean(state, ctx, call, withGrid: false));

    internal int BonusPlayCore(PlayerState s, Call call, int index, int type)
    {
        if (type is not (1 or 2)) return RuleCode.BadParameter;
        // The board is only chosen at this point. Type matters in normal play alone; with a bonus
        // already open, both 1 and 2 pick from it.
        var board = s.Bonus;
        var opensPanel = false;
        if (s.Status == RoundStatus.Bonus)
        {
            if (board is null) return RuleCode.WrongState;
        }
        else if (s.Status == RoundStatus.Normal && type == 1 && s.BonusRate >= 10000 && s.PanelBoard is not null)
        {
            board = s.PanelBoard;
            opensPanel = true;
        }
        else return RuleCode.WrongState;

        if (board!.Progress <= 0) return RuleCode.WrongState;
        // A nonzero item has been uncovered before and cannot be picked again.
        if (index < 1 || index > board.Items.Length || board.Items[index - 1] != 0) return RuleCode.BadParameter;
        // Prizes are paid in their prepared order, whichever item the player touches: with two
        // items uncovered, the next pick gets Prizes[2]. Running out of prizes refuses the pick.
        var picked = 0;
        foreach (var v in board.Items) if (v != 0) picked++;
        if (picked >= board.Prizes.Count) return RuleCode.WrongState;

        // Opening waits until the pick has passed its checks, so a bad index leaves the panel full
        // and its board unopened. A new board is prepared at once for the next filling.
        if (opensPanel)
        {
            s.Bonus = board;
            s.PanelBoard = NewBoard(1, call);
            s.BonusRate = 0;
            s.Status = RoundStatus.Bonus;
        }
        var order = board.Prizes[picked];
        var prize = FindBonusPrize(order);
        Grant(s, call, prize.Type, prize.Amount, ReasonBonus);
        // Grant credits the prize; these lines only keep the call's winnings in step for chips and
        // money.
        if (prize.Type == Goods.Chips) call.ChipsWon += (long)prize.Amount;
        if (prize.Type == Goods.Money) call.MoneyWon += prize.Amount;
        // The item keeps the drawn order even if FindBonusPrize fell back to another prize. An
        // order has to be a nonzero whole number, because 0 marks a covered item.
        board.Items[index - 1] = int.Parse(order, System.Globalization.CultureInfo.InvariantCulture);
        board.Progress--;
        return RuleCode.Ok;
    }

    private Config.PrizeConfig FindBonusPrize(string order)
    {
        foreach (var p in _cfg.Bonus.Prizes) if (p.Order == order) return p;
        // A board drawn under an older table keeps paying what it showed: the first prize is the fallback.
        return _cfg.Bonus.Prizes[0];
    }

    /// <summary>"api/slots/bonus/ad": extra picks for a video once the picks are used up.</summary>
    public RuleResult BonusAd(PlayerState state, RuleContext ctx) =>
        Run(state, ctx, call => BonusAdCore(state, ctx), call => BuildSpinBean(state, ctx, call, withGrid: false));

    internal int BonusAdCore(PlayerState s, RuleContext ctx)
    {
        if (s.Status != RoundStatus.Bonus || s.Bonus is not { Progress: 0 } board) return RuleCode.WrongState;
        if (board.AdRemain <= 0) return RuleCode.DailyLimit;
        if (!ctx.HasVideo) return RuleCode.VideoRequired;
        var picked = 0;
        foreach (var v in board.Items) if (v != 0) picked++;
        // Extra picks are capped by covered items and by unpaid prizes, so that a granted pick can
        // be played. With 3 configured picks, 12 items, 4 prizes and 2 picked, the result is
        // min(3, 10, 2) = 2.
        var add = System.Math.Min(_cfg.Bonus.AdPicks, System.Math.Min(board.Items.Length - picked, board.Prizes.Count - picked));
        // Checked before AdRemain drops, so an exhausted board costs no video use.
        if (add <= 0) return RuleCode.WrongState;
        board.AdRemain--;
        board.Progress = add;
        return RuleCode.Ok;
    }

    /// <summary>"api/slots/bonus/end": closes a board whose picks are used up.</summary>
    public RuleResult BonusEnd(PlayerState state, RuleContext ctx) =>
        Run(state, ctx, call => BonusEndCore(state, call), call => BuildSpinBean(state, ctx, call, withGrid: false));

    internal int BonusEndCore(PlayerState s, Call call)
    {
        // Nothing is paid on closing, since BonusPlayCore grants each prize at its pick. Video
        // picks still available are given up.
        if (s.Status != RoundStatus.Bonus || s.Bonus is not { Progress: 0 } board) return RuleCode.WrongState;
        call.Ended = board;
        s.Bonus = null;
        if (call.Recycle) call.SpareBoard = board;
        Continue(s);
        return RuleCode.Ok;
    }
}
