using System.Reflection;
using Velvora.Play;

namespace Velvora.Tests;

/// <summary>What a player meets before the game proper: the version, and the asset folder being there and whole.</summary>
public sealed class InstallationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-install-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string[]> VersionCommands => new() { { ["--version"] }, { ["serve", "--version"] } };

    [Theory]
    [MemberData(nameof(VersionCommands))]
    public void Version_prints_the_release_and_exits_0(string[] args)
    {
        // No signing key in the environment: serve must not need one just to say its version.
        var r = VelvoraProcess.Run(_dir, null, args);
        var expected = typeof(GameAssets).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("velvora " + expected, r.Out.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", expected);
        Assert.Equal("", r.Err);
    }

    [Fact]
    public void The_shipped_asset_folder_has_everything_the_game_requires()
    {
        var check = GameAssets.Check(null);
        Assert.True(check.Ok, check.Error);
    }

    public static TheoryData<string, string[]> BrokenInstalls => new()
    {
        // Window mode with no display: the asset error comes first, before any window is tried.
        { "missing", [] },
        { "incomplete", ["--headless", "--rounds", "1"] },
    };

    [Theory]
    [MemberData(nameof(BrokenInstalls))]
    public void A_missing_or_incomplete_asset_folder_is_one_clear_error_and_exit_1(string state, string[] args)
    {
        var folder = Path.Combine(_dir, "assets");
        if (state == "incomplete")
        {
            Directory.CreateDirectory(Path.Combine(folder, "strings"));
            File.WriteAllText(Path.Combine(folder, "strings", "string.json"), "{}");
        }
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["VELVORA_ASSET_ROOT"] = folder };
        var r = VelvoraProcess.Run(_dir, env, args);
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("velvora: ", line);
        Assert.Contains($"'{folder}'", line);
        Assert.Contains(state == "missing" ? "does not exist" : "is incomplete", line);
        Assert.DoesNotContain("{", r.Out); // no session ran, so no summary
    }
}
