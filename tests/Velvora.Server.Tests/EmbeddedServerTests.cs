/*
 * Starts the embedded server twice on one data directory to show that its keys are created once
 * and then reused, and checks the settings errors of the stand-alone server's parser.
 */
using Velvora.Server.Hosting;

namespace Velvora.Server.Tests;

public sealed class EmbeddedServerTests
{
    [Fact]
    public async Task StartsOnLoopbackWithKeysMadeOncePerInstallation()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velvora-embedded-" + Guid.NewGuid().ToString("N"));
        try
        {
            InstallationKeys first;
            await using (var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = dir }))
            {
                Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
                Assert.EndsWith("/", server.BaseUrl);
                Assert.EndsWith("/attribution/", server.AttributionBaseUrl);
                using var http = new HttpClient();
                var health = await http.GetStringAsync(server.BaseUrl + "health");
                Assert.Contains("\"status\":\"ok\"", health);
                Assert.DoesNotContain(server.Keys.AuthKey, health);
                // Kept outside the block so that the keys can be compared after this server has
                // been disposed and a second one started.
                first = server.Keys;
            }
            var keyFile = Path.Combine(dir, InstallationKeys.FileName);
            // Only the owner may read or write the key file; Windows has no Unix file modes, so
            // the check is skipped there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
            await using (var again = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = dir }))
                Assert.Equal(first, again.Keys);
            Assert.Equal(first, InstallationKeys.LoadOrCreate(dir));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(new string[0], "VELVORA_AUTH_KEY")]
    [InlineData(new[] { "--bogus" }, "unknown option")]
    [InlineData(new[] { "--db" }, "needs a value")]
    public void TheStandaloneServerRefusesToStartWithoutUsableSettings(string[] args, string expected)
    {
        // With no arguments the lookup yields no key, so the missing key is the error reported.
        // The other cases do get a key, which leaves the bad argument as the cause.
        var (options, error) = StandaloneServer.Parse(args, name => name == "VELVORA_AUTH_KEY" && args.Length > 0 ? "Key0123456789abcdefghijklmnopqrst" : null);
        Assert.Null(options);
        Assert.Contains(expected, error);
    }
}
