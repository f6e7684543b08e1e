namespace Velvora.Server.Storage;

/// <summary>Money is stored as whole micro-units so that ledger sums are exact integers in SQL.</summary>
public static class MoneyUnits
{
    public const long PerUnit = 1_000_000;

    public static long ToMicros(decimal money)
    {
        var scaled = money * PerUnit;
        if (scaled != decimal.Truncate(scaled))
            throw new ArgumentOutOfRangeException(nameof(money), money, "money amounts are kept to six decimal places");
        return checked((long)scaled);
    }

    public static decimal FromMicros(long micros) => micros / (decimal)PerUnit;
}
