/*
 * Checks how AssetRoot.Check finds and validates the assets folder, and how ResourceLoader treats
 * clips without a sound device. Each test gets its own scratch folder with an empty "app" folder
 * in it; WriteGoodFolder fills app/assets with a set that passes, and a test then damages or
 * bypasses it. Check takes the named folder, the required files, an environment lookup and the
 * folder to start from. A folder that is not found leaves Root null, while an incomplete one is
 * still returned as Root with Ok false.
 */
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;

namespace Velvora.Engine.Tests;

public sealed class AssetRootTests : IDisposable
{
    private static readonly string[] Required = ["atlases/ui.json", "strings/string.json", "audio/click.wav"];
    /// <summary>
    /// Answers null for every variable, so a value set on the machine that runs the tests cannot
    /// change the result.
    /// </summary>
    private static readonly Func<string, string?> NoEnv = static _ => null;

    // An install folder with the executable in it, inside a scratch folder with nothing above it that we made.
    private readonly string _scratch = Directory.CreateTempSubdirectory("velvora-install-").FullName;
    private string App => Path.Combine(_scratch, "app");
    private string Assets => Path.Combine(App, "assets");

    public AssetRootTests() => Directory.CreateDirectory(App);

    public void Dispose() => Directory.Delete(_scratch, true);

    private void Write(string rel, string text = "x")
    {
        var path = Path.Combine(Assets, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void WriteGoodFolder()
    {
        // The description names ui.png, which is not in Required. A missing texture can therefore
        // only be noticed by reading this JSON.
        Write("atlases/ui.json", """{"texture":"ui.png","sprites":[]}""");
        Write("atlases/ui.png");
        Write("strings/string.json", "{}");
        Write("audio/click.wav");
    }

    [Fact]
    public void A_complete_folder_beside_the_executable_or_above_it_is_used()
    {
        WriteGoodFolder();
        var beside = AssetRoot.Check(null, Required, NoEnv, App);
        Assert.True(beside.Ok, beside.Error);
        Assert.Equal(Assets, beside.Root);

        // A run from a build folder deep inside a checkout finds the checkout's folder.
        var deep = Path.Combine(App, "src", "bin", "Debug");
        // This is three levels below App, so the search has to climb to reach app/assets.
        Directory.CreateDirectory(deep);
        Assert.Equal(Assets, AssetRoot.Check(null, Required, NoEnv, deep).Root);
    }

    [Fact]
    public void No_folder_is_one_error_naming_where_it_was_looked_for()
    {
        var check = AssetRoot.Check(null, Required, NoEnv, App);
        if (StrayFolderAbove(_scratch) is { } stray)
        {
            Assert.Equal(stray, check.Root); // the machine has an "assets" folder above the temp folder: rightly found
            return;
        }
        Assert.False(check.Ok);
        Assert.Null(check.Root);
        Assert.Contains($"'{Assets}'", check.Error);
        Assert.DoesNotContain("\n", check.Error);
    }

    /// <summary>
    /// Starts at the parent of dir, because the test has put no assets folder in the scratch folder
    /// itself, and returns the nearest match on the way up to the root of the drive, or null.
    /// </summary>
    private static string? StrayFolderAbove(string dir)
    {
        for (var d = Directory.GetParent(dir); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets"))) return Path.Combine(d.FullName, "assets");
        return null;
    }

    [Theory]
    [InlineData("setting")]
    [InlineData("env")]
    public void A_named_folder_that_does_not_exist_is_an_error_even_when_another_would_be_found(string how)
    {
        // A valid folder is in place beside the executable, so the failure below shows that Check
        // does not fall back to it when a name was given.
        WriteGoodFolder();
        var named = Path.Combine(_scratch, "elsewhere");
        var check = how == "setting"
            ? AssetRoot.Check(named, Required, NoEnv, App)
            : AssetRoot.Check(null, Required, k => k == AssetRoot.EnvironmentVariable ? named : null, App);
        Assert.False(check.Ok);
        Assert.Null(check.Root);
        // The setting and the environment variable must lead to the same message, so one assertion
        // serves both cases.
        Assert.Contains($"'{named}' named by asset_root ({AssetRoot.EnvironmentVariable}) does not exist", check.Error);
    }

    /// <summary>
    /// Each row pairs a label with the files to damage. The label also steers the test: "atlas
    /// description unreadable" overwrites its file with broken JSON, and the other labels delete
    /// theirs.
    /// </summary>
    public static TheoryData<string, string[]> Damage => new()
    {
        { "required file gone", ["strings/string.json"] },
        { "atlas texture gone", ["atlases/ui.png"] },
        { "atlas description unreadable", ["atlases/ui.json"] },
        { "everything gone", ["atlases/ui.json", "strings/string.json", "audio/click.wav"] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_incomplete_folder_is_one_error_naming_the_folder_and_what_is_missing(string what, string[] missing)
    {
        WriteGoodFolder();
        foreach (var rel in missing)
        {
            if (what == "atlas description unreadable") Write(rel, "{not json");
            else File.Delete(Path.Combine(Assets, rel));
        }
        var check = AssetRoot.Check(null, Required, NoEnv, App);
        Assert.False(check.Ok);
        Assert.Equal(Assets, check.Root);
        Assert.Contains($"'{Assets}' is incomplete", check.Error);
        foreach (var rel in missing) Assert.Contains(rel, check.Error);
    }

    [Fact]
    public void A_long_list_of_missing_files_is_summed_up()
    {
        Directory.CreateDirectory(Assets);
        // All twelve files, s0 to s11, are missing. The error names the first five, s0 to s4, and
        // counts the remaining 12 - 5 = 7.
        var many = Enumerable.Range(0, 12).Select(i => $"sprites/s{i}.png").ToArray();
        var check = AssetRoot.Check(null, many, NoEnv, App);
        Assert.Contains("sprites/s4.png and 7 more", check.Error);
        Assert.DoesNotContain("sprites/s5.png", check.Error);
    }

    [Fact]
    public void Without_a_sound_device_existing_clips_load_silently_and_only_missing_ones_are_reported()
    {
        WriteGoodFolder();
        var sink = new CapturingSink();
        // Log is shared by the whole process, so the finally block has to take this sink out
        // again, even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            var res = new ResourceLoader(new HeadlessGraphics(), new NullAudioDevice(), Assets);
            var clip = res.Clip("audio/click");
            Assert.NotNull(clip);
            Assert.Equal(0, new NullAudioDevice().Play(clip, 1, false));
            Assert.Null(res.Clip("audio/gone"));
        }
        finally { Log.RemoveSink(sink); }
        // Keeps only the lines that name an audio path. Single then fails if the existing clip was
        // reported as well.
        var reported = sink.Lines.Where(l => l.Contains("audio/", StringComparison.Ordinal)).ToList();
        Assert.Equal("sound 'audio/gone' not found", Assert.Single(reported));
    }

    private sealed class CapturingSink : ILogSink
    {
        private readonly List<string> _lines = new();

        /// <summary>
        /// Hands out a copy made under the lock that Write takes, so a test can enumerate it while
        /// another thread logs.
        /// </summary>
        public List<string> Lines
        {
            get { lock (_lines) return _lines.ToList(); }
        }

        public void Write(LogLevel level, string category, string message)
        {
            if (category != "resources") return;
            lock (_lines) _lines.Add(message);
        }
    }
}
