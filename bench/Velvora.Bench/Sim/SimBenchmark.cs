using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Velvora.Rules.Config;
using Velvora.Rules.Randomness;
using Velvora.Rules.Simulation;

namespace Velvora.Bench.Sim;

/// <summary>
/// The simulator beside a null loop that only draws the five reel stops with the same random source (the sealed
/// seeded source called directly, as the spin calls it).
/// "sim [--spins N] [--threads T] [--runs R]": R rounds, each timing the null loop and the simulator on one core and
/// on T threads back to back, so that load from elsewhere on the machine hits both sides of a ratio alike.
/// Medians are reported with the spread of the rounds.
/// </summary>
public sealed class SimBenchmark : IWholeBenchmark
{
    public string Name => "sim";
    public string Description => "math simulator: spins/s against a stops-only null loop, 1 core and T threads, median of R rounds";

    public int Run(string[] args)
    {
        long spins = 4_000_000;
        var threads = 8;
        var runs = 7;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--spins": spins = long.Parse(v, CultureInfo.InvariantCulture); break;
                case "--threads": threads = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--runs": runs = int.Parse(v, CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (spins < 1 || threads < 1 || runs < 1) { Console.Error.WriteLine("spins, threads and runs must be at least 1"); return 2; }
        var cfg = GameConfig.LoadDefault();
        Console.WriteLine($"{Environment.ProcessorCount} logical processors; {spins:N0} base spins per thread and round; {runs} rounds");

        // Warm both paths so the JIT has settled (tiered and OSR code replaced) before anything is timed.
        for (var i = 0; i < 3; i++)
        {
            NullLoop(cfg, spins / 4, 1);
            Simulator.Run(cfg, new SimOptions { Spins = spins / 4, Threads = 1 });
        }
        Simulator.Run(cfg, new SimOptions { Spins = spins / 4 * threads, Threads = threads });

        var null1 = new double[runs];
        var sim1 = new double[runs];
        var nullT = new double[runs];
        var simT = new double[runs];
        var ratio1 = new double[runs];
        var scale = new double[runs];
        double[] lastThreadRates = [];
        long allocated = 0, allocatedSpins = 0;
        for (var r = 0; r < runs; r++)
        {
            null1[r] = NullLoop(cfg, spins, 1);
            var before = GC.GetTotalAllocatedBytes(true);
            sim1[r] = Simulator.Run(cfg, new SimOptions { Spins = spins, Threads = 1, Seed = (ulong)r + 1 }).SpinsPerSecond;
            allocated += GC.GetTotalAllocatedBytes(true) - before;
            allocatedSpins += spins;
            nullT[r] = NullLoop(cfg, spins, threads);
            var report = Simulator.Run(cfg, new SimOptions { Spins = spins * threads, Threads = threads, Seed = (ulong)r + 1 }, out var threadSeconds);
            simT[r] = report.SpinsPerSecond;
            lastThreadRates = threadSeconds.Select(t => spins / t).ToArray();
            ratio1[r] = sim1[r] / null1[r];
            scale[r] = simT[r] / sim1[r];
            Console.WriteLine($"  round {r + 1}: null {null1[r],13:N0}  sim {sim1[r],12:N0} ({100 * ratio1[r],5:0.0} %)   " +
                $"{threads} threads: null {nullT[r],13:N0} ({nullT[r] / null1[r],4:0.00} x)  sim {simT[r],13:N0} ({scale[r],4:0.00} x)");
        }

        Console.WriteLine();
        Console.WriteLine("                                      median spins/s       min .. max");
        Row("null loop (5 stops), 1 core", null1);
        Row("simulator, 1 core", sim1);
        Row($"null loop, {threads} threads", nullT);
        Row($"simulator, {threads} threads", simT);
        Console.WriteLine();
        Console.WriteLine($"simulator / null loop, 1 core     median {100 * Median(ratio1),5:0.0} %  (rounds {100 * ratio1.Min():0.0} .. {100 * ratio1.Max():0.0} %; target >= 50 %)");
        Console.WriteLine($"simulator {threads} threads / 1 core    median {Median(scale),5:0.00} x  (rounds {scale.Min():0.00} .. {scale.Max():0.00} x; target >= 7 x)");
        Console.WriteLine($"null loop {threads} threads / 1 core    median {Median(nullT) / Median(null1),5:0.00} x  (what the machine gives a loop that touches no memory)");
        Console.WriteLine($"allocated per base spin           {allocated / (double)allocatedSpins,8:0.000} bytes (features and daily bookkeeping included)");
        Console.WriteLine($"per-thread rates, last round      {string.Join("  ", lastThreadRates.Select(x => x.ToString("N0", CultureInfo.InvariantCulture)))}");
        return 0;
    }

    private static void Row(string name, double[] values) =>
        Console.WriteLine($"{name,-36} {Median(values),14:N0}   {values.Min(),12:N0} .. {values.Max():N0}");

    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static long _sink;

    /// <summary>Five bounded draws per spin on <paramref name="threads"/> threads, each with its own stream; base spins per second.</summary>
    private static double NullLoop(GameConfig cfg, long spinsPerThread, int threads)
    {
        var lengths = new int[5];
        for (var c = 0; c < 5; c++) lengths[c] = cfg.NormalStrips[c].Length;
        var sums = new long[threads];
        var start = new Barrier(threads + 1);
        var list = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            var index = t;
            list[t] = new Thread(() =>
            {
                var rng = SeededRandomSource.ForStream(1, index);
                var own = (int[])lengths.Clone();
                start.SignalAndWait();
                sums[index] = Draw(rng, own, spinsPerThread);
            }) { IsBackground = true };
            list[t].Start();
        }
        start.SignalAndWait();
        var clock = Stopwatch.StartNew();
        foreach (var th in list) th.Join();
        clock.Stop();
        foreach (var s in sums) _sink += s;
        return spinsPerThread * threads / clock.Elapsed.TotalSeconds;
    }

    // The five draws written out as the spin makes them; compiled once at full optimisation, since the loop is
    // entered once per round, too rarely for the tiers to settle on one version.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long Draw(SeededRandomSource rng, int[] lengths, long spins)
    {
        int n0 = lengths[0], n1 = lengths[1], n2 = lengths[2], n3 = lengths[3], n4 = lengths[4];
        long sum = 0;
        for (long i = 0; i < spins; i++)
            sum += rng.Next(n0) + rng.Next(n1) + rng.Next(n2) + rng.Next(n3) + rng.Next(n4);
        return sum;
    }
}
