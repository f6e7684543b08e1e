/*
 * Replays recorded simulator runs and compares each figure exactly. Runs holds the entries of the
 * JSON file, RunIndexes turns them into test cases, and Config maps an entry's configuration name
 * to a GameConfig. The report is serialized with ReportJson, loses its two timing members, and is
 * walked beside the recorded one by AssertSameFigures. The command-line test feeds the printed
 * JSON into the same comparison, and a last test checks repeatability without the file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Velvora.Rules.Config;
using Velvora.Rules.Simulation;

namespace Velvora.Rules.Tests;

/// <summary>
/// The simulator's figures for fixed seeds and thread counts, to the last bit. Data/sim-figures.json holds what the
/// straightforward line-by-line spin gave for these runs; the table-driven spin must give the same, since it draws
/// the same numbers and pays the same lines.
/// </summary>
public class SimulatorFiguresTests
{
    /// <summary>
    /// Read once, from the test's output directory, so the build has to copy the file there. If it
    /// is missing or malformed, the type fails to initialize and its tests fail with it.
    /// </summary>
    private static readonly JsonNode[] Runs =
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "sim-figures.json")))!.AsArray().Select(n => n!).ToArray();

    public static TheoryData<int> RunIndexes
    {
        get
        {
            // A case carries only its index, so an entry added to the file becomes a new case
            // without a change here.
            var data = new TheoryData<int>();
            for (var i = 0; i < Runs.Length; i++) data.Add(i);
            return data;
        }
    }

    /// <summary>
    /// A null name means the shipped configuration. An unknown one throws, so a misspelt name in
    /// the data cannot run quietly against the default.
    /// </summary>
    private static GameConfig Config(string? name) => name switch
    {
        null => GameConfig.LoadDefault(),
        // The cap reached early each day: most spins are re-stopped away from money.
        "cap" => Fixtures.With(n => n["limits"]!["daily_spin_money_cap"] = 0.05m),
        // Forty lines (one symbol at a time) and seventy (line by line).
        "lines40" => Fixtures.With(n => n["paylines"] = JsonNode.Parse("""
            ["23311","23331","12232","13311","31332","11321","22133","31212","32131","21323","22131","22311","31331","12321","11221",
             "23232","23311","11321","32132","13122","31123","11122","31121","11111","31123","22223","11321","13121","22233","22331",
             "33323","22333","13131","32231","13333","12121","11331","13212","32213","31212"]
            """)),
        "lines70" => Fixtures.With(n => n["paylines"] = JsonNode.Parse("""
            ["12322","12113","33133","22123","13222","21112","22112","21231","12313","11321","33213","21113","33132","21122","23331",
             "31232","13131","12113","12123","31323","11223","11223","13323","32132","31131","12122","12113","33322","23313","31311",
             "12332","13122","32212","21333","22331","22312","23333","12123","31321","33221","12313","23131","13111","11313","23322",
             "22132","22212","13212","33211","11122","13131","32113","33322","22213","11231","33322","12322","22131","21332","23332",
             "31122","22132","12132","32313","22221","22312","11311","11111","31331","12213"]
            """)),
        // The first reel always shows a DOLLAR: past the cap its window is cleaned of it.
        "cleaned" => Fixtures.With(n =>
        {
            n["reels"]!["normal"]![0] = new JsonObject { ["strip"] = "10,1,1" };
            n["limits"]!["daily_spin_money_cap"] = 0.05m;
        }),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Snake case matches the names in the recorded file. Named literals let NaN and the infinities
    /// be written as strings, where the serializer would otherwise throw.
    /// </summary>
    private static readonly JsonSerializerOptions ReportJson = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    [Theory]
    [MemberData(nameof(RunIndexes))]
    public void A_seeded_run_gives_the_recorded_figures(int index)
    {
        var run = Runs[index];
        var o = run["options"]!;
        // Spins, threads and seed must be in the entry; a missing country becomes "ID" and missing
        // spins per day become 0. The thread count is part of what was recorded, so it cannot be
        // changed to suit the machine.
        var options = new SimOptions
        {
            Spins = (long)o["spins"]!,
            Threads = (int)o["threads"]!,
            Seed = (ulong)o["seed"]!,
            Country = (string?)o["country"] ?? "ID",
            SpinsPerDay = (int?)o["spins_per_day"] ?? 0,
        };
        var report = Simulator.Run(Config((string?)o["config"]), options);
        var actual = JsonNode.Parse(JsonSerializer.Serialize(report, ReportJson))!.AsObject();
        // Elapsed time and speed change from run to run. The recorded report must lack both
        // members too, or the comparison of names fails.
        actual.Remove("seconds");
        actual.Remove("spins_per_second");
        AssertSameFigures(run["report"]!, actual, $"run {index}");
    }

    [Fact]
    public void The_command_line_prints_the_recorded_figures()
    {
        var run = Runs[0];
        var o = run["options"]!;
        // The command below gets no configuration file, so the first recorded run has to be one
        // made with the shipped configuration.
        Assert.Null(o["config"]);
        var output = new StringWriter();
        // Only these three options are passed on, so the first run must also fit the command's
        // defaults for country and spins per day.
        var code = SimCli.Run(["--spins", $"{o["spins"]}", "--threads", $"{o["threads"]}", "--seed", $"{o["seed"]}", "--json"], output, TextWriter.Null);
        Assert.Equal(0, code);
        // The report must be on one line, and no other output line may start with a brace, or
        // Single throws.
        var json = output.ToString().Split('\n').Single(l => l.StartsWith('{'));
        var actual = JsonNode.Parse(json)!.AsObject();
        actual.Remove("seconds");
        actual.Remove("spins_per_second");
        AssertSameFigures(run["report"]!, actual, "velvora sim");
    }

    [Fact]
    public void The_same_seed_and_threads_repeat_and_another_seed_differs()
    {
        var cfg = GameConfig.LoadDefault();
        var a = Simulator.Run(cfg, new SimOptions { Spins = 50_000, Threads = 3, Seed = 42 });
        var b = Simulator.Run(cfg, new SimOptions { Spins = 50_000, Threads = 3, Seed = 42 });
        var c = Simulator.Run(cfg, new SimOptions { Spins = 50_000, Threads = 3, Seed = 43 });
        Assert.Equal(a.ChipsPerSpin, b.ChipsPerSpin);
        Assert.Equal(a.Respins, b.Respins);
        Assert.NotEqual(a.ChipsPerSpin, c.ChipsPerSpin);
    }

    /// <summary>Same members, same order in arrays, numbers equal as doubles (so 1e-05 and 1E-05 agree).</summary>
    private static void AssertSameFigures(JsonNode expected, JsonNode actual, string path)
    {
        // The expected node picks the branch, and the path grows on the way down, so a failure
        // names its place, such as "run 2.base_spins".
        switch (expected)
        {
            case JsonObject e:
                var a = Assert.IsType<JsonObject>(actual);
                // Names are sorted first, so member order does not matter, but both sets must
                // match: a member added to the report fails here until the recorded file has it.
                Assert.True(e.Select(p => p.Key).OrderBy(k => k).SequenceEqual(a.Select(p => p.Key).OrderBy(k => k)),
                    $"{path}: members differ ({string.Join(",", e.Select(p => p.Key))} / {string.Join(",", a.Select(p => p.Key))})");
                foreach (var (key, value) in e) AssertSameFigures(value!, a[key]!, $"{path}.{key}");
                break;
            case JsonArray e:
                var arr = Assert.IsType<JsonArray>(actual);
                Assert.True(e.Count == arr.Count, $"{path}: {e.Count} items expected, {arr.Count} found");
                for (var i = 0; i < e.Count; i++) AssertSameFigures(e[i]!, arr[i]!, $"{path}[{i}]");
                break;
            default:
                var ev = expected.AsValue();
                var av = actual.AsValue();
                // Numbers are compared with no tolerance, so a difference in the last bit fails. A
                // NaN written as a string takes the text comparison instead and matches itself,
                // which it would not do as a double.
                if (ev.GetValueKind() == JsonValueKind.Number && av.GetValueKind() == JsonValueKind.Number)
                    Assert.True(ev.GetValue<double>() == av.GetValue<double>(), $"{path}: {ev} expected, {av} found");
                else
                    Assert.True(ev.ToJsonString() == av.ToJsonString(), $"{path}: {ev.ToJsonString()} expected, {av.ToJsonString()} found");
                break;
        }
    }
}
