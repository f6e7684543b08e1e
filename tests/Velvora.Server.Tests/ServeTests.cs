/*
 * Checks two sides of starting the standalone server: how its settings are parsed and how a failed
 * start is reported. The parsing tests call StandaloneServer.Parse in-process with an argument
 * array and a fake environment lookup, then look at either the options or the error it returns.
 * The start-failure test runs the program as a child process, because exit code and output streams
 * can only be seen from outside. Temporary files and directories carry a GUID in their names and
 * are deleted in finally blocks.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Velvora.Server.Hosting;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>"velvora serve" as an operator starts it: settings through the shared layer, and one line when it cannot start.</summary>
public sealed class ServeTests
{
    /// <summary>
    /// Exactly 32 letters and digits (5 + 10 + 17), so it passes the key rule; the refused keys
    /// below are variations on it.
    /// </summary>
    private const string Key = "Serve0123456789abcdefghijklmnopq";

    /// <summary>
    /// A name that is not listed gives the default tuple, whose Value is null, so it looks like an
    /// unset variable. The real process environment is never consulted here.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Theory]
    [InlineData("Serve0123456789abcdefghijklmnop", "exactly 32")]   // 31: the game would refuse it, so must the server
    [InlineData("Serve0123456789abcdefghijklmnopqr", "exactly 32")] // 33
    [InlineData("Serve0123456789abcdefghijklmno-q", "exactly 32")]  // not a letter or digit
    [InlineData(Key, null)]
    public void TheSigningKeyFollowsTheGamesRule(string key, string? error)
    {
        var (options, message) = StandaloneServer.Parse(["--db", "x.db"], Env(("VELVORA_AUTH_KEY", key)));
        if (error is null) Assert.Equal(key, options!.AuthKey);
        else Assert.Contains(error, message);
    }

    [Fact]
    public void SettingsComeFromTheFileThenTheEnvironmentThenFlags()
    {
        var file = Path.Combine(Path.GetTempPath(), "velvora-serve-" + Guid.NewGuid().ToString("N") + ".json");
        // In a $$ raw string only double braces interpolate, so {{Key}} is filled in while the
        // single braces stay as JSON.
        File.WriteAllText(file, $$"""{ "auth_key": "{{Key}}", "db": "file.db", "log_level": "warning", "trusted_proxies": "10.0.0.0/8", "player_requests_per_second": 3, "address_requests_per_second": 50 }""");
        try
        {
            // Each layer overrides a different value: db is "file.db" in the file but "env.db" in
            // the environment, and the address limit is 50 in the file but 70 as a flag. The
            // proxies and the player limit of 3 are set in the file alone and must survive.
            var (o, error) = StandaloneServer.Parse(["--settings", file, "--address-requests-per-second", "70", "--rate-limit", "false"],
                Env(("VELVORA_DB", "env.db"), ("VELVORA_LOG_LEVEL", "error")));
            Assert.Null(error);
            Assert.Equal((Key, "env.db", "error", "10.0.0.0/8", 3, 70, false),
                (o!.AuthKey, o.DatabasePath, o.LogLevel, o.TrustedProxies, o.PlayerRequestsPerSecond, o.AddressRequestsPerSecond, o.RateLimiting));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void OlderSpellingsAndTheLoginLimitsAreSettings()
    {
        var config = Path.Combine(Path.GetTempPath(), "velvora-serve-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(config, Rules.Config.GameConfig.LoadDefault().ToJson());
        try
        {
            // Here --no-rate-limit stands without a value, yet must give the same RateLimiting =
            // false as "--rate-limit false" does above.
            var (o, error) = StandaloneServer.Parse(["--config", config, "--no-rate-limit", "--guest-logins-per-udid-per-hour", "4",
                "--accounts-per-address-per-hour", "9", "--replay-max-age-seconds", "7200"], Env(("VELVORA_AUTH_KEY", Key)));
            Assert.Null(error);
            Assert.Equal((false, 4, 9, 7200L, true), (o!.RateLimiting, o.GuestLoginsPerUdidPerHour, o.AccountsPerAddressPerHour, o.ReplayMaxAgeSeconds, o.Config is not null));
        }
        finally
        {
            File.Delete(config);
        }
    }

    [Theory]
    [InlineData(new[] { "--auth-key", Key }, "not taken on the command line")]
    [InlineData(new[] { "--trusted-proxies", "10.0.0.0/99" }, "trusted proxy")]
    [InlineData(new[] { "--log-level", "loud" }, "log level")]
    [InlineData(new[] { "--player-requests-per-second", "0" }, "at least 1")]
    [InlineData(new[] { "--tls-certificate", "c.pem" }, "both")]
    public void UnusableSettingsAreRefusedWithTheirReason(string[] args, string expected)
    {
        // A valid key comes from the environment, so a refusal has to be caused by the arguments
        // of the row.
        var (options, error) = StandaloneServer.Parse(args, Env(("VELVORA_AUTH_KEY", Key)));
        Assert.Null(options);
        Assert.Contains(expected, error);
        // Matters most for the --auth-key row, where the key itself is the refused argument and an
        // error quoting its input would print it.
        Assert.DoesNotContain(Key, error);
    }

    [Fact]
    public void HelpListsEverySettingAndNoSecretValue()
    {
        var help = StandaloneServer.Usage;
        // Looping over the registry means a newly registered setting is checked without touching
        // this test. A secret has to be listed by its environment name and the settings file
        // instead of by a flag.
        foreach (var d in ServeSettings.CreateRegistry().All)
        {
            Assert.Contains(d.Name, help);
            Assert.Contains(d.Secret ? d.EnvironmentName + " or the settings file (secret)" : d.FlagName, help);
        }
    }

    /// <summary>
    /// {port} and {garbage} are placeholders that the test replaces, since the busy port and the
    /// file path exist only once it runs.
    /// </summary>
    public static TheoryData<string, string[], string> StartFailures => new()
    {
        { "port in use", ["--urls", "http://127.0.0.1:{port}"], "already in use" },
        { "bad address", ["--urls", "tcp:/nowhere"], "not a usable address" },
        { "https without a certificate", ["--urls", "https://127.0.0.1:0"], "https needs a certificate" },
        { "unreadable database", ["--urls", "http://127.0.0.1:0", "--db", "{garbage}"], "database" },
    };

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void AServerThatCannotStartSaysWhyInOneLineAndExits2(string what, string[] args, string expected)
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the child finds it taken.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        var port = ((IPEndPoint)busy.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var dir = Path.Combine(Path.GetTempPath(), "velvora-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var garbage = Path.Combine(dir, "garbage.db");
            File.WriteAllText(garbage, "this is not a database, it is a note about one\n");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
            psi.ArgumentList.Add("serve");
            var hasDb = false;
            foreach (var a in args)
            {
                hasDb |= a == "--db";
                psi.ArgumentList.Add(a.Replace("{port}", port).Replace("{garbage}", garbage));
            }
            // Rows without their own --db get a path inside the temporary directory, which keeps
            // the child from leaving a database elsewhere.
            if (!hasDb) { psi.ArgumentList.Add("--db"); psi.ArgumentList.Add(Path.Combine(dir, "velvora.db")); }
            psi.Environment["VELVORA_AUTH_KEY"] = Key;
            // A configuration lookup through this variable lands in the temporary directory, not
            // in the settings of whoever runs the tests.
            psi.Environment["XDG_CONFIG_HOME"] = dir;
            using var child = Process.Start(psi)!;
            // Standard error is drained in the background while standard output is read to its
            // end. Reading one after the other could hang both processes if the child filled the
            // pipe nobody was reading.
            var stderr = child.StandardError.ReadToEndAsync();
            var stdout = child.StandardOutput.ReadToEnd();
            Assert.True(child.WaitForExit(60_000), what);
            // Dropping empty entries removes the piece after the final newline, so a single
            // printed line counts as one.
            var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, child.ExitCode);
            Assert.Equal("", stdout);
            Assert.Single(lines);
            Assert.StartsWith("velvora serve: ", lines[0]);
            Assert.Contains(expected, lines[0]);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
