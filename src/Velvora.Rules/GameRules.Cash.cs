/*
 * Lets a player trade chips or money for a payout offer and describes the offers open to their
 * country. CashApply runs CashApplyCore through Run: the core checks offer, way, daily count,
 * level and balance, then debits the price, counts the application and leaves a PayoutRequest in
 * call.Ended. BuildCashInfo tests the same limits in the same order without changing state, so the
 * status shown agrees with what an application would get. BuildCashOffers lists the offers
 * themselves, with no player state involved.
 */
using System.Globalization;
using Velvora.Rules.Config;
using Velvora.Rules.Math;
using Velvora.Rules.Records;
using Velvora.Rules.State;

namespace Velvora.Rules;

public sealed partial class GameRules
{
    internal const string ReasonCashFreeze = "cash_freeze";

    /// <summary>
    /// "api/cash/apply/id": applies for offer <paramref name="cashId"/> paid out the given <paramref name="way"/>
    /// ("dana", "ovo", …). The price is debited at once (frozen) and <see cref="RuleResult.Payout"/> tells the server
    /// what to record; the server refunds a failed payout through <see cref="ApplyGift"/>.
    /// </summary>
    public RuleResult CashApply(PlayerState state, RuleContext ctx, int cashId, string way) =>
        Run(state, ctx, call => CashApplyCore(state, ctx, call, cashId, way), call => BuildMessageMark(state, ctx));

    internal int CashApplyCore(PlayerState s, RuleContext ctx, Call call, int cashId, string way)
    {
        // The checks run before the first change to the player, so a refused application debits
        // nothing and uses up no daily try. Their order decides which code is answered when
        // several fail.
        var offer = _cfg.FindCashOffer(cashId);
        if (offer is null || !_cfg.OfferApplies(offer, ctx.Country)) return RuleCode.UnknownOffer;
        // A null way becomes an empty text, and " DANA " becomes "dana". The configured ways are
        // compared as written, so they match only in lower case.
        var normalized = (way ?? "").Trim().ToLowerInvariant();
        if (!offer.Ways.Contains(normalized)) return RuleCode.BadParameter;
        var key = GameConfig.Text(offer.Id);
        // A missing key leaves applied at 0, which stands for no application yet today.
        s.CashAppliedToday.TryGetValue(key, out var applied);
        if (applied >= offer.DailyLimit) return RuleCode.DailyLimit;
        if (s.Level.Level < offer.MinLevel) return RuleCode.NotAvailable;
        if (!CanAfford(s, offer)) return RuleCode.InsufficientBalance;

        // The price goes in as a negative amount under the freeze reason, in the balance that
        // InType names.
        if (offer.InType == Goods.Money) AddMoney(s, call, -offer.InAmount, ReasonCashFreeze);
        else AddChips(s, call, -(long)offer.InAmount, ReasonCashFreeze);
        s.CashAppliedToday[key] = applied + 1;
        call.Ended = new PayoutRequest(offer.Id, offer.Name, offer.OutAmount, offer.Currency, normalized,
            offer.InType == Goods.Money ? 1 : 2, offer.InAmount);
        return RuleCode.Ok;
    }

    /// <summary>
    /// A balance exactly equal to the price is enough.
    /// </summary>
    private static bool CanAfford(PlayerState s, CashOfferConfig offer) =>
        offer.InType == Goods.Money ? s.Money >= offer.InAmount : s.Chips >= offer.InAmount;

    /// <summary>The player's state of every offer of their country: 0 requirements not met, 1 may apply, 2 used up today.</summary>
    public List<CashItemInfo> BuildCashInfo(PlayerState s, RuleContext ctx)
    {
        var indonesian = string.Equals(ctx.Country, "ID", StringComparison.OrdinalIgnoreCase);
        var list = new List<CashItemInfo>();
        foreach (var offer in _cfg.Cash)
        {
            if (!_cfg.OfferApplies(offer, ctx.Country)) continue;
            // The counter is read as it stands; no day reset happens here, unlike in calls that go
            // through Run.
            s.CashAppliedToday.TryGetValue(GameConfig.Text(offer.Id), out var applied);
            var item = new CashItemInfo
            {
                CashId = offer.Id,
                Show = 1,
                Condition = offer.MinLevel > 0 ? $"level>={offer.MinLevel}" : "",
                Real = s.Level.Level,
                Need = offer.MinLevel,
            };
            // The used-up limit is tested first, so it hides an unmet level or balance, as in
            // CashApplyCore.
            if (applied >= offer.DailyLimit)
            {
                item.Status = 2;
                item.Desc = indonesian ? "Batas harian tercapai. Login besok untuk klaim." : "Daily limit reached. Come back tomorrow.";
            }
            else if (s.Level.Level < offer.MinLevel)
            {
                item.Status = 0;
                item.Desc = indonesian
                    ? $"Capai level {offer.MinLevel} untuk menukarkan hadiah ini. Level Anda sekarang {s.Level.Level}."
                    : $"Reach level {offer.MinLevel} to cash out this offer. You are level {s.Level.Level}.";
            }
            else if (!CanAfford(s, offer))
            {
                item.Status = 0;
                // The shortfall is price minus balance: 10 in money with 7.5 held shows "2.50",
                // while chips show as a whole number.
                var missing = offer.InType == Goods.Money
                    ? (offer.InAmount - s.Money).ToString("0.00", CultureInfo.InvariantCulture)
                    : ((long)offer.InAmount - s.Chips).ToString(CultureInfo.InvariantCulture);
                item.Desc = indonesian ? $"Kumpulkan {missing} lagi untuk menukarkan hadiah ini." : $"Collect {missing} more to cash out this offer.";
            }
            else
            {
                item.Status = 1;
                item.Desc = indonesian ? "Siap ditukarkan." : "Ready to cash out.";
            }
            list.Add(item);
        }
        return list;
    }

    /// <summary>The offers of the player's country as the configuration record lists them.</summary>
    public List<CashConfigBean> BuildCashOffers(RuleContext ctx)
    {
        var list = new List<CashConfigBean>();
        foreach (var o in _cfg.Cash)
        {
            if (!_cfg.OfferApplies(o, ctx.Country)) continue;
            list.Add(new CashConfigBean
            {
                Id = o.Id, Name = o.Name, OutType = o.OutType, OutAmount = o.OutAmount, InType = o.InType, InAmount = o.InAmount,
                Amount = (int)System.Math.Min(int.MaxValue, o.InAmount), Rank = o.Rank, Currency = o.Currency, ExchangeAll = 0, Icon = o.Icon,
            });
        }
        return list;
    }
}
