using System.Diagnostics;
using System.Globalization;
using Velvora.Rules.Config;
using Velvora.Rules.Randomness;
using Velvora.Rules.Simulation;

namespace Velvora.Bench.Sim;

/// <summary>
/// The simulator beside a null loop that only draws the five reel stops with the same random source.
/// "sim [--spins N] [--threads T]": one core against the null loop, then T threads against one core.
/// </summary>
public sealed class SimBenchmark : IWholeBenchmark
{
    public string Name => "sim";
    public string Description => "math simulator: spins/s against a stops-only null loop, 1 core and all threads";

    public int Run(string[] args)
    {
        long spins = 4_000_000;
        var threads = 8;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--spins") spins = long.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--threads") threads = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var cfg = GameConfig.LoadDefault();

        // Warm both paths so the JIT has settled before anything is timed.
        NullLoop(cfg, 200_000);
        Simulator.Run(cfg, new SimOptions { Spins = 200_000, Threads = 1 });

        var nullRate = Best(3, () => NullLoop(cfg, spins));
        var before = GC.GetTotalAllocatedBytes(true);
        var one = Best(3, () => Simulator.Run(cfg, new SimOptions { Spins = spins, Threads = 1 }).SpinsPerSecond);
        var allocated = (GC.GetTotalAllocatedBytes(true) - before) / 3.0;
        var many = Best(3, () => Simulator.Run(cfg, new SimOptions { Spins = spins * threads, Threads = threads }).SpinsPerSecond);

        Console.WriteLine($"null loop (5 stops, 1 core)   {nullRate,14:N0} spins/s");
        Console.WriteLine($"simulator, 1 core             {one,14:N0} spins/s   {100 * one / nullRate,5:0.0} % of the null loop (target >= 50 %)");
        Console.WriteLine($"simulator, {threads} threads          {many,14:N0} spins/s   {many / one,5:0.00} x one core (target >= 7 x)");
        Console.WriteLine($"allocated per base spin       {allocated / spins,14:0.000} bytes (features and daily bookkeeping included)");
        return 0;
    }

    private static double Best(int runs, Func<double> rate)
    {
        var best = 0.0;
        for (var i = 0; i < runs; i++) best = System.Math.Max(best, rate());
        return best;
    }

    private static long _sink;

    private static double NullLoop(GameConfig cfg, long spins)
    {
        IRandomSource rng = new SeededRandomSource(1);
        var lengths = new int[5];
        for (var c = 0; c < 5; c++) lengths[c] = cfg.NormalStrips[c].Length;
        long sum = 0;
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < spins; i++)
            for (var c = 0; c < 5; c++) sum += rng.Next(lengths[c]);
        clock.Stop();
        _sink += sum;
        return spins / clock.Elapsed.TotalSeconds;
    }
}
