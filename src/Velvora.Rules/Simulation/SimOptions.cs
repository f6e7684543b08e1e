namespace Velvora.Rules.Simulation;

public sealed record SimOptions
{
    /// <summary>Base spins to play in total (free spins and re-spins come on top).</summary>
    public long Spins { get; init; } = 1_000_000;
    public int Threads { get; init; } = Environment.ProcessorCount;
    public ulong Seed { get; init; } = 20240601;
    /// <summary>Country whose cash-out offers are measured.</summary>
    public string Country { get; init; } = "ID";
    /// <summary>Base spins in one simulated day; 0 = what the lives allow in an hour of play (see <see cref="Simulator.SpinsPerDay"/>).</summary>
    public int SpinsPerDay { get; init; }
    /// <summary>Called now and then from worker threads with the base spins done so far.</summary>
    public Action<long>? Progress { get; init; }
    /// <summary>Stops the run early (checked every 65536 base spins); the report is then of the spins played.</summary>
    public CancellationToken Cancel { get; init; }
}
