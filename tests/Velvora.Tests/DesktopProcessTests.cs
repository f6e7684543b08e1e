/*
 * Launches velvora.dll as a child process and judges it from outside, by its exit code, its output
 * and the files it leaves. Tests that act on a running game call Start, then usually
 * WaitUntilPlaying and Terminate; those that need only the finished result use VelvoraProcess.Run.
 * Both ways use the same folders under _dir, so two launches in one test meet on one data folder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Velvora.Tests;

/// <summary>The desktop around the game, end to end: signals, one game per data folder, crash records, the menu entry.</summary>
public sealed class DesktopProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no test sees another's preferences, log or
    /// lock.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-desk-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Has to agree with the XDG_DATA_HOME that Start sets, since the tests look here for the log,
    /// the analytics and the crash records.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data", "velvora");

    /// <summary>
    /// A null value tells Start to remove the variable from the child's environment, which differs
    /// from setting it to an empty string.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private sealed class DisplayFactAttribute : FactAttribute
    {
        /// <summary>
        /// Only Linux is checked for DISPLAY; on other systems the test runs regardless.
        /// </summary>
        public DisplayFactAttribute()
        {
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Skip = "no display: run the tests through .ci/test, which starts Xvfb.";
        }
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle, so a polite SIGTERM has
    /// to go through libc.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private const int SIGTERM = 15;

    /// <summary>Starts velvora without waiting, with the same folders as <see cref="VelvoraProcess"/>.</summary>
    private Process Start(IDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = _dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "velvora.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_dir, "data");
        // Keeps the child from inheriting the address of the developer's own session bus.
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        // Settings from the developer's shell must not leak into the game. This comes before env
        // is applied, so a test can still set such a variable itself. ToList copies the keys
        // because the collection is changed during the loop.
        foreach (var k in psi.Environment.Keys.Where(k => k.StartsWith("VELVORA_", StringComparison.Ordinal)).ToList()) psi.Environment.Remove(k);
        if (env != null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    /// <summary>Waits until the game has signed in (its log says so), within 60 s.</summary>
    private void WaitUntilPlaying(Process p)
    {
        var log = Path.Combine(DataDir, "velvora.log");
        var prefs = Path.Combine(_dir, "config", "velvora", "prefs.json");
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            // The log only has to exist; the sign-in itself is recognised by the player_auth entry
            // in the preferences.
            if (File.Exists(log) && File.Exists(prefs) && File.ReadAllText(prefs).Contains("player_auth")) return;
            Thread.Sleep(100);
        }
        // Standard error is read to its end only when the process has exited; on a running game
        // that read would block.
        Assert.Fail(p.HasExited ? $"velvora ended early with {p.ExitCode}: {p.StandardError.ReadToEnd()}" : "velvora did not sign in within 60 s");
    }

    /// <summary>
    /// Sends SIGTERM and returns the exit code, the seconds until the end and both outputs. Reading
    /// starts before the signal, so a game that writes a lot while closing cannot stall on a full
    /// pipe.
    /// </summary>
    private static (int Exit, double Seconds, string Out, string Err) Terminate(Process p)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var watch = Stopwatch.StartNew();
        Assert.Equal(0, Kill(p.Id, SIGTERM));
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            // The whole tree is killed so that no game outlives a failed test and keeps its folder
            // in use.
            p.Kill(entireProcessTree: true);
            Assert.Fail("velvora did not end within 20 s of SIGTERM");
        }
        return (p.ExitCode, watch.Elapsed.TotalSeconds, stdout.Result, stderr.Result);
    }

    [DisplayFact]
    public void A_window_game_ends_on_sigterm_like_a_closed_window_and_a_second_launch_is_refused()
    {
        using var game = Start(null);
        WaitUntilPlaying(game);
        // The window remembers its size only when it closes.
        File.Delete(Path.Combine(_dir, "config", "velvora", "window.json"));

        // A second window game is refused before it would open a window (none could open here anyway).
        var second = VelvoraProcess.Run(_dir, NoDisplay);
        Assert.NotEqual(0, second.ExitCode);
        Assert.Equal("", second.Out);
        // Exactly one line is allowed, so a stack trace beside the message would fail here.
        var line = Assert.Single(second.Err.TrimEnd().Split('\n'));
        Assert.Contains("already running", line);
        Assert.Contains(DataDir, line);

        var (exit, seconds, _, err) = Terminate(game);
        Assert.True(exit == 0, $"exit {exit}: {err}");
        // This is the real limit on closing time; the 20 s in Terminate only guard against a hang.
        Assert.True(seconds < 2, $"took {seconds:0.00} s");
        // Closing kept the preferences, remembered the window and let go of the data folder.
        Assert.Contains("player_auth", File.ReadAllText(Path.Combine(_dir, "config", "velvora", "prefs.json")));
        Assert.True(File.Exists(Path.Combine(_dir, "config", "velvora", "window.json")));
        Assert.Contains("SIGTERM received", File.ReadAllText(Path.Combine(DataDir, "velvora.log")));
        // A headless run waits while the folder is taken, so its success shows that the closed
        // game released the lock.
        var after = VelvoraProcess.Run(_dir, NoDisplay, "--headless", "--frames", "30");
        Assert.True(after.ExitCode == 0, after.Err);
    }

    [Fact]
    public void Headless_sessions_on_one_data_folder_take_turns_and_each_plays_its_rounds()
    {
        Directory.CreateDirectory(DataDir);
        // The test itself holds the lock in place of a running game. The folder is created first
        // because no game has run here yet.
        var held = Velvora.Desktop.InstanceLock.TryAcquire(DataDir)!;
        var waiting = Start(null, "--headless", "--rounds", "2");
        var stderr = waiting.StandardError.ReadToEndAsync();
        var stdout = waiting.StandardOutput.ReadToEndAsync();
        // Gives the child time to start and reach the lock. The "waiting for" text checked below
        // confirms that it got there, and was not merely slow to start.
        Thread.Sleep(1500);
        Assert.False(waiting.HasExited, "the session did not wait for the game already running");
        held.Dispose();
        Assert.True(waiting.WaitForExit(TimeSpan.FromSeconds(120)), "the session did not play once the folder was free");
        Assert.Contains("waiting for the game already running", stderr.Result);
        Assert.Equal(0, waiting.ExitCode);
        // The summary is the last line of standard output, so whatever was printed before it is
        // skipped.
        using var summary = JsonDocument.Parse(stdout.Result.TrimEnd().Split('\n')[^1]);
        Assert.True(summary.RootElement.GetProperty("ok").GetBoolean(), stdout.Result);
    }

    [Fact]
    public void A_headless_game_ends_on_sigterm_with_its_summary()
    {
        // The frame count is far beyond what can be played during the test, so only the signal can
        // end the game; the check that fewer frames were played relies on this.
        using var game = Start(NoDisplay, "--headless", "--frames", "100000000");
        WaitUntilPlaying(game);
        var (exit, _, output, err) = Terminate(game);
        Assert.True(exit == 0, $"exit {exit}: {err}");
        using var doc = JsonDocument.Parse(output.TrimEnd().Split('\n')[^1]);
        Assert.True(doc.RootElement.GetProperty("logged_in").GetBoolean());
        Assert.True(doc.RootElement.GetProperty("frames").GetInt64() < 100000000);
    }

    [Fact]
    public void Fifty_rounds_of_a_non_organic_player_start_analytics_and_report_conversions_to_the_embedded_server()
    {
        // Copies NoDisplay, because adding the variable to the shared dictionary would change the
        // other tests.
        var env = new Dictionary<string, string?>(NoDisplay) { ["VELVORA_ATTRIBUTION_ORGANIC"] = "false" };
        var r = VelvoraProcess.Run(_dir, env, "--headless", "--rounds", "50");
        using var doc = JsonDocument.Parse(r.LastLine);
        var s = doc.RootElement;
        Assert.Equal(50, s.GetProperty("rounds").GetInt32());
        Assert.Equal(1, s.GetProperty("analytics_game_start").GetInt32());
        Assert.Equal("non-organic", s.GetProperty("attribution").GetString());
        // How many conversions are sent depends on the play, so only a lower bound is fixed, and
        // the server must have acknowledged exactly as many as were sent.
        int sent = s.GetProperty("conversions_sent").GetInt32();
        Assert.True(sent >= 1, "no ad revenue was reported in 50 rounds");
        Assert.Equal(sent, s.GetProperty("conversions_acknowledged").GetInt32());
        var analytics = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl"));
        Assert.Contains(analytics, l => l.Contains("\"Game_start\""));
        // The log file is there for bug reports, with the session's start in it.
        Assert.Contains("starting (headless)", File.ReadAllText(Path.Combine(DataDir, "velvora.log")));
    }

    [Fact]
    public void An_organic_player_reports_no_conversion()
    {
        var r = VelvoraProcess.Run(_dir, NoDisplay, "--headless", "--rounds", "10");
        using var doc = JsonDocument.Parse(r.LastLine);
        Assert.Equal("organic", doc.RootElement.GetProperty("attribution").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("conversions_sent").GetInt32());
    }

    [Fact]
    public void An_error_on_a_worker_thread_leaves_a_crash_record_and_one_line_for_the_player()
    {
        // With this many frames the game would not finish by itself, so the exit comes from the
        // crash.
        var r = VelvoraProcess.Run(_dir, NoDisplay, "--headless", "--frames", "100000000", "--crash-test");
        Assert.Equal(70, r.ExitCode);
        var record = Assert.Single(Directory.GetFiles(DataDir, "crash-*.txt"));
        var text = File.ReadAllText(record);
        Assert.Contains("\"crash-test\"", text);
        Assert.Contains("InvalidOperationException: crash test", text);
        // Stack frames begin with "   at ". They must be in the record and absent from standard
        // error, where the player is only pointed to the record's path.
        Assert.Contains("   at ", text);
        Assert.Contains($"the report is in {record}", r.Err);
        Assert.DoesNotContain("   at ", r.Err);
        Assert.DoesNotContain("Unhandled exception", r.Err);
        Assert.Contains("crash", File.ReadAllText(Path.Combine(DataDir, "velvora.log")));
    }

    [Fact]
    public void Install_desktop_entry_writes_the_menu_entry_and_the_icon()
    {
        var r = VelvoraProcess.Run(_dir, null, "install-desktop-entry");
        Assert.True(r.ExitCode == 0, r.Err);
        // The entry must land under the test's XDG_DATA_HOME, not in the menu of the user running
        // the tests.
        var entry = Path.Combine(_dir, "data", "applications", "velvora.desktop");
        Assert.Contains(entry, r.Out);
        var text = File.ReadAllText(entry);
        Assert.Contains("velvora.dll", text);
        Assert.Contains("\nName=Velvora\n", text);
        Assert.True(File.Exists(Path.Combine(_dir, "data", "icons", "hicolor", "256x256", "apps", "velvora.png")));
    }
}
