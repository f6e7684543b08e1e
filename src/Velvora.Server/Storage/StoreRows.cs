namespace Velvora.Server.Storage;

/// <summary>The server's row of one player. Money is held in micro-units so sums stay exact.</summary>
public sealed class PlayerRow
{
    public long Id { get; set; }
    public string Udid { get; set; } = "";
    public long CreatedAt { get; set; }
    public string Country { get; set; } = "";
    public string Language { get; set; } = "";
    public string TimeZone { get; set; } = "";
    public string DeviceInfo { get; set; } = "";
    public long MoneyMicros { get; set; }
    public long Chips { get; set; }
    public long TotalSpins { get; set; }
    public string StateJson { get; set; } = "";
    /// <summary>Unseen requests signed at or before this device time are refused (see <see cref="Game.ReplayGuard"/>).</summary>
    public long ReplayFloor { get; set; } = long.MinValue;
    public long ReplyCount { get; set; }
    public bool? Organic { get; set; }
    public string AppsflyerId { get; set; } = "";
    public string Idfa { get; set; } = "";

    /// <summary>A copy sharing the (immutable) texts.</summary>
    public PlayerRow Copy() => (PlayerRow)MemberwiseClone();
}

/// <summary>An applied request's answer, kept so that a re-sent copy gets it back unchanged.</summary>
/// <param name="PackedData"><paramref name="DataJson"/> already in its stored form, when packed ahead of the writer.</param>
/// <param name="Path">The endpoint the kept answer belongs to (filled when read back).</param>
public sealed record StoredReply(long RequestId, int Code, string Message, string? DataJson, string? TagJson, string? EventJson, byte[]? PackedData = null, string? Path = null);

/// <summary>When a kept answer's request was signed (device time) and arrived (server time).</summary>
public readonly record struct ReplyTime(long Timestamp, long CreatedAt);

/// <summary>A live token: its hash, its player, when it was handed out and last authorised a request (null: never).</summary>
public sealed record TokenUse(byte[] Hash, long PlayerId, long CreatedAt, long? LastUsed);

/// <summary>One operator broadcast: the gift every player up to <see cref="LastPlayerId"/> gets once.</summary>
public sealed record BroadcastRow(long Id, string Title, string Text, long MoneyMicros, long Chips, int Lives, long LastPlayerId, long CreatedAt, long? CompletedAt);

/// <summary>Which balance a ledger row moves.</summary>
public enum BalanceKind { Money = 1, Chips = 2 }

/// <summary>One ledger row. Money amounts are micro-units, chips whole chips.</summary>
public sealed record LedgerRow(long PlayerId, BalanceKind Currency, long Amount, string Reason, long? RequestId, long CreatedAt);

public sealed record LedgerTotals(long MoneyMicros, long Chips, long Rows);

public sealed class MessageRow
{
    public long Id { get; set; }
    public long PlayerId { get; set; }
    public string Type { get; set; } = "";
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public long MoneyMicros { get; set; }
    public long Chips { get; set; }
    public int Lives { get; set; }
    public string Reason { get; set; } = "";
    public long CreatedAt { get; set; }
    public long? MarkedAt { get; set; }
}

public enum PayoutStatus { Pending = 1, Done = 3, Failed = 4 }

public sealed class PayoutRow
{
    public long Id { get; set; }
    public long PlayerId { get; set; }
    public int CashId { get; set; }
    public string Way { get; set; } = "";
    public string Account { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>1 money, 2 chips.</summary>
    public int FreezeType { get; set; }
    /// <summary>Micro-units for money, chips for chips.</summary>
    public long FreezeAmount { get; set; }
    public string OutAmount { get; set; } = "0";
    public string Currency { get; set; } = "";
    public PayoutStatus Status { get; set; } = PayoutStatus.Pending;
    public long? RequestId { get; set; }
    public long CreatedAt { get; set; }
    public long UpdatedAt { get; set; }
    /// <summary>The operator who approved or rejected it; null while pending (and for payouts settled before audits).</summary>
    public string? SettledBy { get; set; }
    public long? SettledAt { get; set; }
    public string? SettleReason { get; set; }
}

/// <summary>A kept answer read back for the round history: the request's path, when it was applied, and the answer's data.</summary>
public sealed record KeptAnswer(long RequestId, string Path, long CreatedAt, string? DataJson);
