namespace Velvora.Rules;

/// <summary>What the rules need to know about one request besides the player's state.</summary>
public sealed record RuleContext
{
    /// <summary>Server clock, Unix seconds.</summary>
    public long Now { get; init; }
    /// <summary>"ID" for Indonesia, another code otherwise.</summary>
    public string Country { get; init; } = "US";
    public string Language { get; init; } = "en";
    public string TimeZone { get; init; } = "UTC";
    public string AdSource { get; init; } = "";
    public string NetworkId { get; init; } = "";
    public string NetworkWorth { get; init; } = "";

    /// <summary>A rewarded video was reported with this request.</summary>
    public bool HasVideo => AdSource.Length > 0 && NetworkId.Length > 0;
}

public enum Currency { Money = 1, Chips = 2 }

/// <summary>One balance change. Money amounts are exact to six decimals.</summary>
public readonly record struct LedgerEntry(Currency Currency, decimal Amount, string Reason);

/// <summary>A payout the server must record after a successful cash-out application (the price is already debited).</summary>
public sealed record PayoutRequest(int CashId, string Name, decimal OutAmount, string Currency, string Way, int FreezeType, decimal FreezeAmount);

/// <summary>
/// The outcome of one rule call. On a non-zero <see cref="Code"/> the state was not touched and <see cref="Ledger"/> is empty.
/// Otherwise the ledger sums equal the balance changes made to the state.
/// </summary>
public sealed class RuleResult
{
    public int Code { get; init; }
    public string Message { get; init; } = "ok";
    /// <summary>The record for the answer's "data"; serialise with System.Text.Json as its runtime type.</summary>
    public object? Data { get; init; }
    public IReadOnlyList<LedgerEntry> Ledger { get; init; } = [];
    public PayoutRequest? Payout { get; init; }

    public bool Ok => Code == RuleCode.Ok;

    internal static RuleResult Fail(int code) => new() { Code = code, Message = RuleCode.Describe(code) };
}

/// <summary>Refusal codes of the rules, stable numbers in their own range (2001–2099).</summary>
public static class RuleCode
{
    public const int Ok = 0;
    public const int WrongState = 2001;
    public const int NoLives = 2002;
    public const int DailyLimit = 2003;
    public const int InsufficientBalance = 2004;
    public const int BadParameter = 2005;
    public const int UnknownOffer = 2006;
    public const int NotAvailable = 2007;
    public const int AlreadyClaimed = 2008;
    public const int NothingToClaim = 2009;
    public const int VideoRequired = 2010;

    public static string Describe(int code) => code switch
    {
        Ok => "ok",
        WrongState => "not possible in the current round state",
        NoLives => "no lives left",
        DailyLimit => "daily limit reached",
        InsufficientBalance => "insufficient balance",
        BadParameter => "bad parameter",
        UnknownOffer => "unknown offer",
        NotAvailable => "not available yet",
        AlreadyClaimed => "already claimed",
        NothingToClaim => "nothing to claim",
        VideoRequired => "a video is required",
        _ => "refused",
    };
}
