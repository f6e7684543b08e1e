using System.Globalization;

using Velvora.Server.Storage;

namespace Velvora.Server.Game;

/// <summary>
/// Payout requests. Applying freezes the price (the rules debit it) and records a pending payout in the same
/// transaction; the operator then marks it done, or failed, which gives the price back through a message.
/// Each transition is a conditional update from "pending", so a payout is settled once only.
/// </summary>
public static class Payouts
{
    public static GameOutcome Apply(GameService s, GameCall c)
    {
        var way = c.Params.Get("way");
        if (Array.IndexOf(WalletAccount.Ways, way) < 0) return GameOutcome.Refuse(ErrorCodes.BadParameter, "way must be dana or ovo");
        if (!c.Params.TryGetInt("cash_id", 0, int.MaxValue, out var cashId)) return GameOutcome.Refuse(ErrorCodes.BadParameter, "cash_id must be an offer's id");
        var account = WalletAccount.Normalize(c.Params.Get("account"));
        if (account is null) return GameOutcome.Refuse(ErrorCodes.BadAccount, "the account must be an Indonesian mobile number such as 0812xxxxxxxx");
        var name = WalletAccount.CleanName(c.Params.Get("name"));
        if (name is null) return GameOutcome.Refuse(ErrorCodes.BadParameter, "the name is too long or has control characters");

        var result = s.Rules.CashApply(c.State, c.Context, cashId, way);
        if (result.Code != 0) return GameOutcome.From(result);
        var payout = result.Payout ?? throw new IntegrityException("an accepted cash-out must describe its payout");
        var money = payout.FreezeType == 1;
        var row = new PayoutRow
        {
            PlayerId = c.Player.Id, CashId = cashId, Way = way, Account = WalletAccount.Address(way, account, name), Name = name,
            FreezeType = money ? 1 : 2,
            FreezeAmount = money ? MoneyUnits.ToMicros(payout.FreezeAmount) : checked((long)payout.FreezeAmount),
            OutAmount = payout.OutAmount.ToString(CultureInfo.InvariantCulture), Currency = payout.Currency,
            Status = PayoutStatus.Pending, CreatedAt = c.Now, UpdatedAt = c.Now,
        };
        // The frozen price must be exactly what the rule debited.
        decimal debited = 0;
        foreach (var e in result.Ledger) if ((e.Currency == Currency.Money) == money) debited -= e.Amount;
        if (debited != payout.FreezeAmount || debited <= 0) throw new IntegrityException("the frozen price differs from the debit");
        c.AfterApplied(requestId =>
        {
            row.RequestId = requestId;
            c.Store.AddPayout(row);
        });
        return GameOutcome.From(result) with { IsPayout = true };
    }

    public static Dictionary<string, object?> ToHistoryBean(PayoutRow p) => new()
    {
        ["id"] = p.Id,
        ["user_id"] = p.PlayerId,
        ["cash_id"] = p.CashId.ToString(CultureInfo.InvariantCulture),
        ["freeze_type"] = p.FreezeType,
        ["freeze_amount"] = p.FreezeType == 1 ? MoneyUnits.FromMicros(p.FreezeAmount) : p.FreezeAmount,
        ["address"] = p.Account,
        ["status"] = (int)p.Status,
        ["created_at"] = Stamp(p.CreatedAt),
        ["updated_at"] = Stamp(p.UpdatedAt),
        ["currency"] = p.Currency,
        ["name"] = p.Name,
        ["out_amount"] = decimal.Parse(p.OutAmount, CultureInfo.InvariantCulture),
    };

    private static string Stamp(long unix) =>
        DateTimeOffset.FromUnixTimeSeconds(unix).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Marks a pending payout paid. False when it is not pending (already settled or unknown).</summary>
    public static bool Approve(IStoreWriter w, long payoutId, long now, string? by = null, string? why = null)
    {
        var p = w.FindPayout(payoutId);
        if (p is null || !w.SetPayoutStatus(payoutId, PayoutStatus.Pending, PayoutStatus.Done, now, by, Clean(why))) return false;
        w.AddMessage(new MessageRow
        {
            PlayerId = p.PlayerId, Type = Messages.PayoutDone, Title = "Payout sent",
            Text = $"Rp {p.OutAmount} was sent to {p.Way.ToUpperInvariant()}.", Reason = "payout_done", CreatedAt = now,
        });
        return true;
    }

    /// <summary>Marks a pending payout failed and returns its frozen price to the player through a message.</summary>
    public static bool Reject(IStoreWriter w, long payoutId, long now, string? why, string? by = null)
    {
        var p = w.FindPayout(payoutId);
        if (p is null || !w.SetPayoutStatus(payoutId, PayoutStatus.Pending, PayoutStatus.Failed, now, by, Clean(why))) return false;
        w.AddMessage(new MessageRow
        {
            PlayerId = p.PlayerId, Type = Messages.PayoutFailed, Title = "Payout failed",
            Text = string.IsNullOrWhiteSpace(why) ? "Your payout could not be sent; the price was returned." : why.Trim(),
            MoneyMicros = p.FreezeType == 1 ? p.FreezeAmount : 0, Chips = p.FreezeType == 2 ? p.FreezeAmount : 0,
            Reason = "payout_refund", CreatedAt = now,
        });
        return true;
    }

    private static string? Clean(string? why) => string.IsNullOrWhiteSpace(why) ? null : why.Trim();
}
