namespace Velvora.Rules.Simulation;

/// <summary>A value with its 95 % confidence interval.</summary>
public readonly record struct Estimate(double Mean, double Low, double High, double StdDev);

public sealed record OfferEstimate(int CashId, string Name, int InType, decimal Price, int MinLevel,
    double SpinsForPrice, double SpinsForLevel, double Spins, double Videos, double Days);

public sealed record SimReport
{
    public long BaseSpins { get; init; }
    public long FreeSpins { get; init; }
    public long Respins { get; init; }
    public int Threads { get; init; }
    public ulong Seed { get; init; }
    public double Seconds { get; init; }
    public double SpinsPerSecond { get; init; }
    public int SpinsPerDay { get; init; }
    public double HitRate { get; init; }
    /// <summary>Chips per base spin, everything the spin led to included (free spins, link rounds, bonus games).</summary>
    public Estimate ChipsPerSpin { get; init; }
    public Estimate MoneyPerSpin { get; init; }
    public double FreeSpinRoundsPer1000 { get; init; }
    public double LinkRoundsPer1000 { get; init; }
    public double BonusGamesPer1000 { get; init; }
    public double PanelBonusGamesPer1000 { get; init; }
    /// <summary>Chips and money a simulated day adds outside the machine (wheel, lucky boxes, piggy bank, level rewards).</summary>
    public double DailyExtraChips { get; init; }
    public double DailyExtraMoney { get; init; }
    public double MoneyPerDay { get; init; }
    public double MaxMoneyInADay { get; init; }
    public double ChipsPerDay { get; init; }
    public double VideosPerDay { get; init; }
    public double VideosPerSpin { get; init; }
    public IReadOnlyList<OfferEstimate> Offers { get; init; } = [];
}
