namespace Velvora.Rules.Simulation;

/// <summary>Where the chips and money of a run came from.</summary>
public enum Source
{
    BaseLines, Dollars, FreeSpins, LinkRounds, Bonus, Wheel, PiggyBank, LuckyBoxes, LevelRewards, Videos,
}

/// <summary>One source's part of everything paid in a run (totals over the run, shares of the run's totals).</summary>
public sealed record SourceShare(string Name, double Chips, double Money, double ChipsShare, double MoneyShare);

/// <summary>Base spins whose whole win (features included) fell in a size band.</summary>
public sealed record WinTier(string Name, long Spins, double Share);

/// <summary>An award of the pay table or a feature: how often it was reached, per 1000 base spins (free spins' lines included), with its 95 % interval.</summary>
public sealed record AwardRate(string Name, long Count, double Per1000, double Low, double High);

/// <summary>The spin that paid most: stream (worker) and 1-based spin number within it, enough to replay it.</summary>
public sealed record LargestWin(double Chips, double Money, int Stream, long Spin);

/// <summary>The operator's figures beside <see cref="SimReport"/>.</summary>
public sealed record SimDetails
{
    /// <summary>A spin's nominal stake in chips, for the win tiers and the volatility index: a twentieth of the big-win size.</summary>
    public double Stake { get; init; }
    public IReadOnlyList<SourceShare> Sources { get; init; } = [];
    public double TotalChips { get; init; }
    public double TotalMoney { get; init; }
    public IReadOnlyList<WinTier> Tiers { get; init; } = [];
    /// <summary>1.96 × the standard deviation of a base spin's chips, in stakes.</summary>
    public double VolatilityIndex { get; init; }
    public LargestWin? Largest { get; init; }
    public IReadOnlyList<AwardRate> Awards { get; init; } = [];
    /// <summary>Awards reached fewer than <see cref="Simulator.RareAwardCount"/> times: their rates rest on too few cases.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = [];
    /// <summary>The run was stopped before all its spins were played; the figures are of the spins played.</summary>
    public bool Stopped { get; init; }
    public long SpinsAsked { get; init; }
}

/// <summary>Both halves of a run.</summary>
public sealed record SimResult(SimReport Report, SimDetails Details);
