/*
 * Starts the velvora executable with chosen arguments and environment and judges it from outside,
 * by exit code, output text and the files it leaves in a temporary directory. Runs that play print
 * a JSON object as their last output line, which the tests parse, mostly through Summary. Runs
 * refused for their command line or settings must exit with 2 and explain themselves on the error
 * stream. Tests that start the program twice in the same directory rely on the first run's stored
 * state being found by the second.
 */
using System.Text.Json;
using Velvora.TestSupport;

namespace Velvora.Tests;

/// <summary>The executable's play path, end to end: each test starts velvora as its own process.</summary>
public sealed class PlayCommandTests : IDisposable
{
    /// <summary>
    /// Goes in once through the environment and once as a command-line argument, and both output
    /// streams are then searched for it. It must stay a text that no legitimate message could
    /// contain, or those searches fail for the wrong reason.
    /// </summary>
    private const string Secret = "TopSecretSigningKey0123456789abc";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so stored accounts, window
    /// sizes and pictures cannot leak from one case to another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Systems other than Linux count as having a display without a look at the environment. On
    /// Linux either variable is enough, and an empty value counts as unset.
    /// </summary>
    private static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private sealed class DisplayFactAttribute : FactAttribute
    {
        /// <summary>
        /// xUnit reports a fact with a Skip text as skipped, so a machine without a display shows
        /// the reason rather than a failure.
        /// </summary>
        public DisplayFactAttribute()
        {
            if (!HasDisplay) Skip = "no display: DISPLAY and WAYLAND_DISPLAY are unset. Run the tests through .ci/test, which starts Xvfb.";
        }
    }

    [DisplayFact]
    public void Screenshot_after_frames_writes_a_real_picture_of_the_window_and_exits()
    {
        var r = VelvoraProcess.Run(_dir, null, "--screenshot", "out.png", "--after-frames", "30");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        var png = Path.Combine(_dir, "out.png");
        // The picture is decoded rather than just checked for existence, because a window that
        // never drew anything could still leave a valid file.
        var img = PngImage.Read(png);
        Assert.Equal((1920, 1080), (img.Width, img.Height));
        Assert.True(img.DistinctColours() > 200, "a blank or single-colour screenshot");
        // The loading screen: the gold title in the middle of a night sky, and the bar's frame near the bottom.
        Assert.True(img.Fraction(660, 370, 600, 100, p => p.R > 170 && p.G > 110 && p.B < 110) > 0.05, "no gold title where it should be");
        // The strip is the full width and the top 300 rows, which ends above the title's box
        // starting at row 370. Blue must be the strongest channel in more than half of it, which
        // leaves room for stars or clouds.
        Assert.True(img.Fraction(0, 0, 1920, 300, p => p.B > p.R && p.B > p.G) > 0.5, "no night sky above the title");
        // The picture may appear under the requested name only, with no extra one under a
        // screenshot name.
        Assert.Empty(Directory.GetFiles(_dir, "screenshot*.png"));
        Assert.True(File.Exists(Path.Combine(_dir, "config", "velvora", "window.json")), "the window size was not remembered");
    }

    [Fact]
    public void Headless_prints_a_json_summary_as_its_last_line()
    {
        var r = VelvoraProcess.Run(_dir, new Dictionary<string, string?> { ["DISPLAY"] = null }, "--headless", "--frames", "45", "--screenshot", "h.png");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        using var doc = JsonDocument.Parse(r.LastLine);
        var root = doc.RootElement;
        Assert.Equal("headless", root.GetProperty("mode").GetString());
        Assert.Equal(30, root.GetProperty("frames").GetInt32()); // a screenshot run stops at --after-frames (default 30)
        Assert.True(root.GetProperty("ok").GetBoolean());
        Assert.True(File.Exists(Path.Combine(_dir, "h.png")));
    }

    [Fact]
    public void A_window_size_shapes_the_headless_screenshot_to_the_window()
    {
        var r = VelvoraProcess.Run(_dir, new Dictionary<string, string?> { ["DISPLAY"] = null },
            "--headless", "--window-size", "1600x1200", "--screenshot", "tall.png", "--after-frames", "5");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        // 4:3 keeps the 1920 width and grows the height: the PNG header says 1920 × 1440.
        var head = File.ReadAllBytes(Path.Combine(_dir, "tall.png")).AsSpan(16, 8);
        // A PNG starts with an 8-byte signature, a 4-byte chunk length and a 4-byte chunk type, so
        // width and height are the big-endian integers at bytes 16 and 20.
        Assert.Equal(1920, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head));
        // 1920 × 1200 / 1600 = 1440.
        Assert.Equal(1440, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[4..]));
    }

    [Fact]
    public void Headless_logs_in_as_a_guest_first_and_automatically_with_the_same_account_after()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null };
        // The order matters: this run creates the account in the shared directory, and the next
        // one has to find it there.
        var first = Summary(VelvoraProcess.Run(_dir, env, "--headless"));
        var second = Summary(VelvoraProcess.Run(_dir, env, "--headless"));
        foreach (var s in new[] { first, second })
        {
            Assert.True(s.GetProperty("logged_in").GetBoolean());
            Assert.True(s.GetProperty("config_loaded").GetBoolean());
            Assert.Equal("LinkSlotsScene", s.GetProperty("scene").GetString());
            Assert.Equal(0, s.GetProperty("errors").GetInt32());
        }
        // Without this, two runs that both reported 0 would pass the equality check below.
        Assert.True(first.GetProperty("user_id").GetInt64() > 0);
        Assert.Equal(first.GetProperty("user_id").GetInt64(), second.GetProperty("user_id").GetInt64());
        // The second start signed in with the stored authorization rather than as a new guest.
        var prefs = File.ReadAllText(Path.Combine(_dir, "config", "velvora", "prefs.json"));
        Assert.Contains("player_auth", prefs);
    }

    [Fact]
    public void Headless_rounds_are_played_through_the_spin_button_and_match_the_server()
    {
        // Summary is not used here because it insists on exit code 0, and this session may rightly
        // end with 1.
        var r = VelvoraProcess.Run(_dir, new Dictionary<string, string?> { ["DISPLAY"] = null }, "--headless", "--rounds", "8");
        using var doc = JsonDocument.Parse(r.LastLine);
        var s = doc.RootElement;
        Assert.Equal(8, s.GetProperty("rounds").GetInt32());
        Assert.Equal(0, s.GetProperty("errors").GetInt32());
        Assert.Equal(0, s.GetProperty("grid_mismatches").GetInt32());
        // Windows the game does not have yet are counted and make the session not ok, with that as the only reason.
        var failures = s.GetProperty("failures").EnumerateArray().Select(f => f.GetString()).ToArray();
        Assert.All(failures, f => Assert.Equal("placeholder_windows", f));
        // The verdict, the list of reasons and the exit code must agree: an empty list goes with
        // ok and 0, anything else with not ok and 1.
        Assert.Equal(failures.Length == 0, s.GetProperty("ok").GetBoolean());
        Assert.Equal(failures.Length == 0 ? 0 : 1, r.ExitCode);
    }

    [Fact]
    public void The_scratch_scene_runs_on_its_own_and_reports_how_much_of_the_card_is_off()
    {
        var r = VelvoraProcess.Run(_dir, new Dictionary<string, string?> { ["DISPLAY"] = null }, "--scene", "scratch", "--headless", "--scratch-to", "0.5");
        var s = Summary(r);
        Assert.Equal("200x100", s.GetProperty("mask").GetString());
        Assert.Equal(20000, s.GetProperty("mask_pixels").GetInt32());
        // Scratching goes on in strokes, so the share may pass the requested 0.5 a little, but not
        // beyond 0.6.
        Assert.InRange(s.GetProperty("revealed").GetDouble(), 0.5, 0.6);
        Assert.False(s.GetProperty("cover_removed").GetBoolean());
        // An unknown scene name is a command-line error.
        Assert.Equal(2, VelvoraProcess.Run(_dir, null, "--scene", "cave").ExitCode);
    }

    /// <summary>
    /// Checks the exit code first, so a failed run shows its error text instead of a JSON parse
    /// error. The element is cloned because the document that backs it is disposed on return.
    /// </summary>
    private static JsonElement Summary(VelvoraProcess.Result r)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        using var doc = JsonDocument.Parse(r.LastLine);
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Help_lists_the_settings_and_never_a_secret_value()
    {
        var env = new Dictionary<string, string?> { ["VELVORA_AUTH_KEY"] = Secret };
        var r = VelvoraProcess.Run(_dir, env, "--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--headless", r.Out);
        Assert.Contains("VELVORA_SERVER", r.Out);
        Assert.Contains("VELVORA_AUTH_KEY or the settings file (secret)", r.Out);
        Assert.DoesNotContain(Secret, r.Out + r.Err);
    }

    /// <summary>
    /// Each row holds the arguments, the exit code and a fragment of the error message. A size of
    /// 100x100 is well formed yet refused with the same hint as "big", and --auth-key is answered
    /// with the name of the variable to use.
    /// </summary>
    public static TheoryData<string[], int, string> BadCommandLines => new()
    {
        { ["--bogus"], 2, "unknown option '--bogus'" },
        { ["--screenshot", "shot.jpg"], 2, "ending in .png" },
        { ["--after-frames", "10"], 2, "go with --screenshot" },
        { ["--headless", "--frames", "zero"], 2, "whole number above 0" },
        { ["--server", "ftp://example"], 2, "http:// or https://" },
        { ["--auth-key", Secret], 2, "VELVORA_AUTH_KEY" },
        { ["--window-size", "big"], 2, "WIDTHxHEIGHT" },
        { ["--window-size", "100x100"], 2, "WIDTHxHEIGHT" },
        { ["--hall"], 2, "--hall goes with --screenshot" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Bad_command_lines_fail_with_a_clear_message_and_echo_no_secret(string[] args, int exit, string message)
    {
        var r = VelvoraProcess.Run(_dir, new Dictionary<string, string?> { ["DISPLAY"] = null }, args);
        Assert.Equal(exit, r.ExitCode);
        Assert.Contains(message, r.Err);
        // Matters most for the --auth-key row: an unknown option is quoted back in its message,
        // but this argument's value must not be.
        Assert.DoesNotContain(Secret, r.Out + r.Err);
    }

    [Fact]
    public void A_damaged_settings_file_stops_the_start_with_its_name()
    {
        var file = Path.Combine(_dir, "s.json");
        File.WriteAllText(file, "{ nope");
        var r = VelvoraProcess.Run(_dir, null, "--settings", file, "--headless");
        Assert.Equal(2, r.ExitCode);
        // The file was named on the command line, so the message has to say which file is damaged
        // as well as what is wrong with it.
        Assert.Contains("s.json", r.Err);
        Assert.Contains("not valid JSON", r.Err);
    }
}
