/*
 * Checks that Preferences keeps typed values in a file. Values are written through one instance
 * and read through a new one over the same path, so the assertions depend on what reached the
 * disk. Without an engine a change is in the file as soon as the call returns; with one, changes
 * wait for the end of the frame or for shutdown. The files live in a temporary folder that Dispose
 * deletes after each test.
 */
using Velvora.Engine.Platform;
using Velvora.Engine.Storage;

namespace Velvora.Engine.Tests;

public class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-prefs").FullName;
    /// <summary>
    /// The sub folder does not exist at first, so a write has to create it; only the corrupt-file
    /// test makes it beforehand.
    /// </summary>
    private string File1 => Path.Combine(_dir, "sub", "prefs.json");

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var p = new Preferences(File1);
        p.SetInt("lives", 5);
        p.SetFloat("volume", 0.25f);
        // A float without a fraction is the case whose text alone could be taken for an int.
        p.SetFloat("whole", 2f);
        p.SetString("auth", "a\"b\nc ü");
        p.SetInt("gone", 1);
        p.DeleteKey("gone");

        var q = new Preferences(File1);
        Assert.Equal(5, q.GetInt("lives"));
        Assert.Equal(0.25f, q.GetFloat("volume"));
        Assert.Equal(2f, q.GetFloat("whole"));
        Assert.Equal("a\"b\nc ü", q.GetString("auth"));
        Assert.False(q.HasKey("gone"));
        Assert.Equal(-1, q.GetInt("auth", -1)); // wrong type gives the default
        Assert.Equal("x", q.GetString("missing", "x"));
        Assert.False(File.Exists(File1 + ".tmp"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File1));
    }

    private sealed class Capture : ILogSink
    {
        public readonly List<string> Lines = new();
        public void Write(LogLevel level, string category, string message) { lock (Lines) Lines.Add(category + ":" + message); }
    }

    [Fact]
    public void Corrupt_file_reads_as_empty_is_reported_once_and_kept_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File1)!);
        File.WriteAllText(File1, "{\"lives\": 3,,,");
        var sink = new Capture();
        Log.AddSink(sink);
        try
        {
            var p = new Preferences(File1);
            Assert.False(p.HasKey("lives"));
            // Two writes after the failed read show that the corruption is not reported again with
            // each change.
            p.SetInt("a", 1);
            p.SetInt("b", 2);
            Assert.Single(sink.Lines, l => l.StartsWith("prefs:") && l.Contains("corrupt"));
        }
        finally { Log.RemoveSink(sink); }
        Assert.Equal("{\"lives\": 3,,,", File.ReadAllText(File1 + ".corrupt"));
        Assert.Equal(2, new Preferences(File1).GetInt("b"));
    }

    private sealed class Writer : Components.Component
    {
        public Action? Step;
        protected override void Update() => Step?.Invoke();
    }

    [Fact]
    public void With_an_engine_the_changes_of_a_frame_are_written_together_at_its_end_and_on_shutdown()
    {
        var (host, scene) = TestScenes.Empty();
        var p = new Preferences(File1, host.Engine);
        // Starts as true so that the later Assert.False also fails if the step never ran.
        bool writtenDuringFrame = true;
        var w = scene.CreateObject("w").AddComponent<Writer>();
        w.Step = () =>
        {
            p.SetInt("lives", 5);
            p.SetString("auth", "tok");
            p.DeleteKey("auth");
            writtenDuringFrame = File.Exists(File1);
            // The step clears itself, so later frames change nothing and the check for needless
            // writes holds.
            w.Step = null;
        };
        host.Frame(); // starts the writer
        host.Frame();
        Assert.False(writtenDuringFrame);
        Assert.False(p.HasPendingWrites);
        var q = new Preferences(File1);
        Assert.Equal(5, q.GetInt("lives"));
        Assert.False(q.HasKey("auth"));

        var stamp = File.GetLastWriteTimeUtc(File1);
        // Moving the time stamp back an hour makes a rewrite show up however coarse the file
        // system's clock is.
        File.SetLastWriteTimeUtc(File1, stamp.AddHours(-1));
        host.RunFrames(3); // nothing changed: nothing written
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(File1));

        p.SetFloat("volume", 0.5f); // between frames, then the game exits
        host.Engine.Shutdown();
        Assert.Equal(0.5f, new Preferences(File1).GetFloat("volume"));
        Assert.False(File.Exists(File1 + ".tmp"));
    }
}
