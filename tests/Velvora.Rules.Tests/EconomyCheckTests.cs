using System.Text.Json.Nodes;
using Velvora.Rules.Config;
using Velvora.Rules.Simulation;

namespace Velvora.Rules.Tests;

/// <summary>
/// The shipped economy, held still: a seeded run of a million base spins must land inside the 99 % interval, for a
/// run of that size, around the figures recorded from a long run (Data/economy.json). A change to the rules or the
/// shipped configuration that moves the economy fails here. A change meant to move it re-records the file from a long
/// run (velvora sim --spins 100000000 --json); one that only changes the order of draws may need the same, after a
/// long run shows the figures unmoved.
/// </summary>
public class EconomyCheckTests
{
    private const double Z = 2.576;
    private const long Spins = 1_000_000;

    private static readonly JsonNode Recorded =
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "economy.json")))!;

    [Fact]
    public void A_seeded_million_spins_stay_inside_the_recorded_economy()
    {
        var report = Simulator.Run(GameConfig.LoadDefault(), new SimOptions { Spins = Spins, Threads = 4, Seed = 7 });
        Assert.Equal(Spins, report.BaseSpins);

        var problems = new List<string>();
        void Check(string name, double value, double mean, double se)
        {
            var low = mean - Z * se;
            var high = mean + Z * se;
            if (value < low || value > high) problems.Add($"{name}: {value:G6} is outside the recorded {low:G6} .. {high:G6} (recorded mean {mean:G6})");
        }
        double Mean(string key) => (double)Recorded[key]!["mean"]!;
        double Sd(string key) => (double)Recorded[key]!["std_dev"]!;
        double Rate(string key) => (double)Recorded[key]!;
        // Rates per 1000 base spins: Poisson counts.
        double RateSe(double per1000) => 1000 * System.Math.Sqrt(per1000 / 1000 / Spins);

        var hit = Rate("hit_rate");
        Check("hit rate", report.HitRate, hit, System.Math.Sqrt(hit * (1 - hit) / Spins));
        Check("chips per spin", report.ChipsPerSpin.Mean, Mean("chips_per_spin"), Sd("chips_per_spin") / System.Math.Sqrt(Spins));
        Check("money per spin", report.MoneyPerSpin.Mean, Mean("money_per_spin"), Sd("money_per_spin") / System.Math.Sqrt(Spins));
        Check("free-spin rounds", report.FreeSpinRoundsPer1000, Rate("free_spin_rounds_per1000"), RateSe(Rate("free_spin_rounds_per1000")));
        Check("link rounds", report.LinkRoundsPer1000, Rate("link_rounds_per1000"), RateSe(Rate("link_rounds_per1000")));
        Check("bonus games", report.BonusGamesPer1000, Rate("bonus_games_per1000"), RateSe(Rate("bonus_games_per1000")));
        Check("panel bonus games", report.PanelBonusGamesPer1000, Rate("panel_bonus_games_per1000"), RateSe(Rate("panel_bonus_games_per1000")));
        Assert.True(problems.Count == 0, "the economy moved:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_check_catches_a_shifted_economy()
    {
        // The same check against a configuration whose first base reel carries twice the DOLLARs: money per spin moves.
        var cfg = Fixtures.With(n => n["reels"]!["normal"]![0]!["counts"]!["10"] = 6);
        var report = Simulator.Run(cfg, new SimOptions { Spins = Spins, Threads = 4, Seed = 7 });
        var mean = (double)Recorded["money_per_spin"]!["mean"]!;
        var se = (double)Recorded["money_per_spin"]!["std_dev"]! / System.Math.Sqrt(Spins);
        Assert.True(report.MoneyPerSpin.Mean > mean + Z * se, $"{report.MoneyPerSpin.Mean} should be above {mean + Z * se}");
    }
}
