using System.Globalization;
using System.Text;
using System.Text.Json;
using Velvora.Rules.Config;

namespace Velvora.Rules.Simulation;

/// <summary>"velvora sim --spins N [--threads T] [--seed S] [--config FILE] [--country C] [--spins-per-day D] [--json]".</summary>
public static class SimCli
{
    public const string Usage = "usage: velvora sim --spins N [--threads T] [--seed S] [--config FILE] [--country ID|US] [--spins-per-day D] [--json]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var options = new SimOptions();
        string? configPath = null;
        var json = false;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--spins": options = options with { Spins = ParseCount(Value(), a) }; break;
                    case "--threads": options = options with { Threads = (int)System.Math.Min(256, ParseCount(Value(), a)) }; break;
                    case "--seed": options = options with { Seed = ulong.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture) }; break;
                    case "--config": configPath = Value(); break;
                    case "--country": options = options with { Country = Value().Trim().ToUpperInvariant() }; break;
                    case "--spins-per-day": options = options with { SpinsPerDay = (int)System.Math.Min(1_000_000, ParseCount(Value(), a)) }; break;
                    case "--json": json = true; break;
                    case "-h" or "--help": output.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option {a}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                error.WriteLine($"velvora sim: {e.Message}");
                error.WriteLine(Usage);
                return 2;
            }
        }

        GameConfig cfg;
        try { cfg = configPath is null ? GameConfig.LoadDefault() : GameConfig.FromFile(configPath); }
        catch (GameConfigException e)
        {
            error.WriteLine("velvora sim: the configuration cannot be used:");
            foreach (var p in e.Problems) error.WriteLine("  - " + p);
            return 2;
        }

        long done = 0;
        var total = options.Spins;
        var lastShown = DateTime.UtcNow;
        var progressLock = new object();
        options = options with
        {
            Progress = n =>
            {
                var now = Interlocked.Add(ref done, n);
                lock (progressLock)
                {
                    if ((DateTime.UtcNow - lastShown).TotalSeconds < 1) return;
                    lastShown = DateTime.UtcNow;
                    error.Write($"\rsimulating: {100.0 * now / total:0.0} % of {total:N0} spins ");
                }
            },
        };
        var report = Simulator.Run(cfg, options);
        error.Write("\r" + new string(' ', 60) + "\r");
        output.Write(Format(report));
        if (json) output.WriteLine(JsonSerializer.Serialize(report, ReportJson));
        return 0;
    }

    private static readonly JsonSerializerOptions ReportJson = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static long ParseCount(string text, string option)
    {
        var v = long.Parse(text.Replace("_", ""), NumberStyles.None, CultureInfo.InvariantCulture);
        if (v < 1) throw new ArgumentException($"{option} must be at least 1");
        return v;
    }

    public static string Format(SimReport r)
    {
        var ci = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        void Line(string text) => b.Append(text).Append('\n');
        string E(Estimate e, string f) => string.Format(ci, "{0} (95 % CI {1} .. {2}), sd {3}", e.Mean.ToString(f, ci), e.Low.ToString(f, ci), e.High.ToString(f, ci), e.StdDev.ToString(f, ci));
        Line(string.Format(ci, "Velvora machine report — {0:N0} base spins ({1:N0} free spins, {2:N0} link re-spins) on {3} threads, seed {4}",
            r.BaseSpins, r.FreeSpins, r.Respins, r.Threads, r.Seed));
        Line(string.Format(ci, "  run time             {0:0.00} s, {1:N0} base spins/s", r.Seconds, r.SpinsPerSecond));
        Line(string.Format(ci, "  hit rate             {0:0.00} % of base spins pay or start a feature", 100 * r.HitRate));
        Line("  chips per spin       " + E(r.ChipsPerSpin, "0.0"));
        Line("  money per spin       " + E(r.MoneyPerSpin, "0.00000"));
        Line(string.Format(ci, "  free-spin rounds     {0:0.000} per 1000 base spins", r.FreeSpinRoundsPer1000));
        Line(string.Format(ci, "  link rounds          {0:0.000} per 1000 base spins", r.LinkRoundsPer1000));
        Line(string.Format(ci, "  bonus games (spin)   {0:0.000} per 1000 base spins", r.BonusGamesPer1000));
        Line(string.Format(ci, "  bonus games (panel)  {0:0.000} per 1000 base spins", r.PanelBonusGamesPer1000));
        Line(string.Format(ci, "  a day                {0} base spins; outside the machine +{1:N0} chips, +{2:0.000} money", r.SpinsPerDay, r.DailyExtraChips, r.DailyExtraMoney));
        Line(string.Format(ci, "  per day              {0:N0} chips, {1:0.000} money (most in one day {2:0.00}), {3:0.0} videos", r.ChipsPerDay, r.MoneyPerDay, r.MaxMoneyInADay, r.VideosPerDay));
        Line("  cash-out offers (time until affordable):");
        foreach (var o in r.Offers)
            Line(string.Format(ci, "    #{0,-4} {1,-14} {2,12} {3,-5} level {4,-3} {5,10:N0} spins {6,8:N0} videos {7,7:0.0} days",
                o.CashId, o.Name, o.Price.ToString(ci), o.InType == Math.Goods.Money ? "money" : "chips", o.MinLevel, o.Spins, o.Videos, o.Days));
        return b.ToString();
    }
}
