/*
 * Starts a play session after checking everything that can be checked without a window. Run
 * registers the settings, loads their layers, hands the unconsumed arguments to PlayOptions and
 * gathers all complaints in one list before it gives up. Only then does it set the log level,
 * check the assets, reset the game state and start the desktop host, in that order. The session
 * itself runs in ScratchRun or PlayLoop, whose result becomes the exit code.
 */
using Velvora.Engine.Platform;
using Velvora.Engine.Settings;
using Velvora.Play;

namespace Velvora.Commands;

/// <summary>
/// "velvora [options]": the game in a window, or headless. Settings come from the layers (defaults, settings file,
/// VELVORA_* variables, flags); everything left over must be a play option. Exit codes: 0 done, 1 could not run
/// (no display, asset folder missing or incomplete, screenshot not written), 2 bad command line or settings.
/// </summary>
public static class PlayCommand
{
    public static int Run(string[] args) => Run(args, Environment.GetEnvironmentVariable);

    internal static int Run(string[] args, Func<string, string?> env)
    {
        // Both registrations must come before Load, which treats a flag or file entry as known
        // only if the registry holds it.
        var registry = VelvoraSettings.CreateRegistry();
        Velvora.Game.Core.GameSettings.Register(registry);
        var loaded = SettingsLoader.Load(registry, args, env, UserFolders.SettingsFile(env));
        // A copy that can grow: PlayOptions.Parse and the checks below add to it, so the user sees
        // all problems in one go.
        var errors = new List<string>(loaded.Errors);
        var options = PlayOptions.Parse(loaded.RemainingArgs, errors);
        // Tested before the errors are looked at, so --help still works with a broken settings
        // file.
        if (options.Help)
        {
            Console.WriteLine(PlayOptions.Usage);
            Console.WriteLine();
            Console.WriteLine($"settings (file: {UserFolders.SettingsFile(env)}; flags win over VELVORA_* variables, which win over the file):");
            foreach (var line in registry.HelpLines()) Console.WriteLine(line);
            return 0;
        }
        var settings = loaded.Settings;
        // On failure level is only a filler, since the error added here makes Run return before it
        // is used.
        if (!TryLogLevel(settings.GetString(VelvoraSettings.LogLevel) ?? "info", out var level))
            errors.Add($"log_level must be one of trace, debug, info, warning, error, none (not '{settings.GetString(VelvoraSettings.LogLevel)}')");
        int fps = settings.GetInt(VelvoraSettings.Fps, 60);
        // Both ends are allowed: 0 and 1000 pass, -1 and 1001 do not.
        if (fps is < 0 or > 1000) errors.Add($"fps must be between 0 and 1000, not {fps}");
        if (settings.GetString(VelvoraSettings.Server) is { } url && !IsHttpUrl(url))
            errors.Add($"server must be an http:// or https:// URL, not '{url}'");
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine($"velvora: {e}");
            return 2;
        }
        foreach (var w in loaded.Warnings) Console.Error.WriteLine($"velvora: {w}");
        // Set before the first Log call below, so that log_level already governs it.
        Log.MinLevel = level;
        Log.Debug("settings", "in force:\n" + settings);

        // Lets the play loop build its context itself, as the frame-rate source comes from there.
        // Rounds wins over AfterRounds when both are given.
        PlayContext MakeContext(bool headless, Func<double> fpsSource) =>
            new(settings, headless, fpsSource) { RoundsWanted = options.Rounds ?? options.AfterRounds };
        // Before any window opens: without its art the game would only show a blank screen.
        var assets = GameAssets.Check(settings.GetString(VelvoraSettings.AssetRoot));
        if (!assets.Ok)
        {
            Console.Error.WriteLine($"velvora: {assets.Error}");
            return 1;
        }
        Log.Debug("play", "assets from " + assets.Root);
        // A session starts from a fresh process's game state, whatever ran in this process before.
        Velvora.Game.Core.ProcessState.Reset();
        using var desktop = Velvora.Desktop.DesktopHost.Start(UserFolders.DataDirectory(env), options.Headless, Console.Error);
        // The using declaration keeps the host alive until the chosen run below has returned.
        if (desktop is null) return 1;
        if (options.CrashTest) StartCrashTest();
        // Tested before Headless, so the scratch scene is chosen in either mode.
        if (options.Scene == ScratchRun.SceneFlag) return ScratchRun.Run(options, assets.Root, settings.GetString(VelvoraSettings.Font), fps);
        return options.Headless
            ? PlayLoop.RunHeadless(options, MakeContext, assets.Root)
            : PlayLoop.RunWindow(options, MakeContext, assets.Root, settings.GetString(VelvoraSettings.Font), fps);
    }

    /// <summary>
    /// Ends the process on purpose: .NET terminates it when an exception on a thread goes
    /// unhandled. As a background thread it does not hold the process open, so a session that ends
    /// within the first second finishes normally.
    /// </summary>
    private static void StartCrashTest()
    {
        var t = new Thread(static () =>
        {
            Thread.Sleep(1000);
            throw new InvalidOperationException("crash test: an error no code catches, on a worker thread");
        }) { IsBackground = true, Name = "crash-test" };
        t.Start();
    }

    private static bool IsHttpUrl(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Case and surrounding blanks do not matter: " Warn " gives Warning.
    /// </summary>
    private static bool TryLogLevel(string s, out LogLevel level)
    {
        switch (s.Trim().ToLowerInvariant())
        {
            case "trace": level = LogLevel.Trace; return true;
            case "debug": level = LogLevel.Debug; return true;
            case "info": level = LogLevel.Info; return true;
            case "warning" or "warn": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            case "none": level = LogLevel.None; return true;
            default: level = LogLevel.Info; return false;
        }
    }
}
