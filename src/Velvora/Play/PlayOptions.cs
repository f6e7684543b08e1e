/*
 * Turns the play command's arguments into one PlayOptions object, which other code can read but
 * not change because the setters are private. Parse walks the list once, splitting --name=value or
 * taking the next argument as the value, and checks each value as it is met. Rules that tie
 * options together run after the loop, so order on the command line doesn't matter to them.
 * Problems go into the caller's error list instead of being thrown, and an object comes back
 * either way, so the caller has to look at that list before acting on the options.
 */
using System.Globalization;
using Velvora.Engine.Raylib;

namespace Velvora.Play;

/// <summary>The play command's own flags (settings are parsed separately, by the settings layer).</summary>
public sealed class PlayOptions
{
    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no screenshot was asked for, and Parse then refuses the options that only make
    /// sense with one.
    /// </summary>
    public string? ScreenshotFile { get; private set; }
    /// <summary>
    /// Stays null when not given, so that Parse can tell whether it clashes with --after-rounds;
    /// the default is applied where the frames are run.
    /// </summary>
    public int? AfterFrames { get; private set; }
    public int? AfterRounds { get; private set; }

    /// <summary>Take the screenshot once the window of this name has been on top for <see cref="WindowSeconds"/>.</summary>
    public string? AfterWindow { get; private set; }

    public double WindowSeconds { get; private set; } = 1;

    /// <summary>Take the screenshot this long into a celebration shown on the machine (normal, big, super, mega, freespin, link).</summary>
    public string? Celebrate { get; private set; }

    /// <summary>Open the window (or the headless screen) at this size; the remembered size is neither used nor changed.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>With a screenshot: open the hall once the machine is up.</summary>
    public bool Hall { get; private set; }

    public double CelebrateSeconds { get; private set; } = 1;

    /// <summary>Headless: rounds the auto-player plays.</summary>
    public int? Rounds { get; private set; }

    /// <summary>Headless without rounds: frames to run.</summary>
    public int? Frames { get; private set; }

    /// <summary>Throw on a worker thread once the game runs, to check that crash records are written.</summary>
    public bool CrashTest { get; private set; }

    /// <summary>
    /// The usage text spells this 120 out by hand, so change both together.
    /// </summary>
    public const int DefaultHeadlessFrames = 120;

    /// <summary>A scene to run on its own instead of the game ("scratch": the scratch card).</summary>
    public string? Scene { get; private set; }

    /// <summary>With --scene scratch: the share of the card (0..1) that rubs itself off.</summary>
    public float? ScratchTo { get; private set; }

    /// <summary>
    /// In this raw string the indentation of the closing quotes is cut from each line, so no text
    /// may start left of them. It isn't interpolated, so the defaults it names have to be kept in
    /// step with the code by hand.
    /// </summary>
    public static string Usage => """
        velvora — the Velvora slot game

        usage: velvora [options]            open the game window
               velvora serve|sim|admin ...  the server, the math simulator, the operator's tool (--help on each)
               velvora install-desktop-entry  add the game to the desktop's application menu (--help)

        options:
          --headless                play without a window or GPU; the last line printed is a JSON summary
          --rounds N                headless: rounds the auto-player plays
          --frames N                headless: frames to run (default 120)
          --screenshot FILE         save a PNG of the screen to FILE and exit (with --after-frames or --after-rounds)
          --after-frames N          frames to run before the screenshot (default 30)
          --after-rounds N          rounds to play before the screenshot
          --after-window NAME       with --after-rounds: the screenshot as soon as the window NAME (BonusGame, Wheel, …)
                                    has been on top for --window-seconds S (default 1); else after the rounds
          --celebrate KIND          with --screenshot: once the machine is up, show a celebration (normal, big, super,
                                    mega, freespin, link) and take the screenshot --celebrate-seconds S (default 1) into it
          --hall                    with --screenshot: once the machine is up, open the hall and take the screenshot
                                    --celebrate-seconds S (default 1) later
          --window-size WxH         open the window (or the headless screen) at W × H pixels, e.g. 1600x1200; the
                                    remembered window size is neither used nor changed
          --scene scratch           the scratch card on its own (no server); --scratch-to F rubs F (0..1) of it off
          --server URL              game server to play against (same as the "server" setting)
          --settings FILE           settings file (default: the user's config folder, velvora/settings.json)
          --crash-test              fail on a worker thread once the game runs: checks that the crash record is written
          --version                 print the version and exit (also: velvora serve --version)
          -h, --help                this help

        keys: Space/Enter press the main button, Escape closes the top window, F11 toggles fullscreen,
              − and + set the volume, R switches reduced motion.

        files: the log (velvora.log, rotated at 1 MB, two old ones kept) and crash records (crash-*.txt) are in the
        data folder ($XDG_DATA_HOME/velvora, default ~/.local/share/velvora); one game runs per data folder.
        SIGTERM and SIGINT close the game as the window's close button does.
        """;

    /// <summary>Parses <paramref name="args"/> (what the settings layer left); errors are clear one-line messages.</summary>
    public static PlayOptions Parse(IReadOnlyList<string> args, List<string> errors)
    {
        var o = new PlayOptions();
        // The index is shared with Value, which moves it past a value it consumes, so the loop
        // doesn't then read that value as an option.
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inline = null;
            // Only arguments starting with -- are split, at the first =, so --screenshot=a=b.png
            // gives the name --screenshot and the value a=b.png. With -1 the argument stays whole.
            int eq = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            if (eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            // Gives the value of the option in hand: the part after = if there was one, else the
            // next argument. Null means the error is already recorded, so callers stay silent on
            // it.
            string? Value()
            {
                if (inline != null) return inline;
                // A following argument that starts with -- is not taken as a value: in
                // --screenshot --headless the first reports a missing value and the second still
                // takes effect. A single dash is accepted, so -5 reaches the number checks and is
                // refused there.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                errors.Add($"{a} needs a value");
                return null;
            }
            int? Count()
            {
                var v = Value();
                if (v == null) return null;
                // NumberStyles.None lets only digits through, so +5 and 1,000 fail, as does a
                // number too large for int; 0 parses but is refused by n > 0.
                if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
                errors.Add($"{a} needs a whole number above 0, not '{v}'");
                return null;
            }
            switch (a)
            {
                case "-h" or "--help" or "help": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--crash-test": o.CrashTest = true; break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--after-frames": o.AfterFrames = Count(); break;
                case "--after-rounds": o.AfterRounds = Count(); break;
                case "--after-window": o.AfterWindow = Value(); break;
                case "--window-seconds":
                    var sv = Value();
                    // The invariant culture reads 1.5 the same way whatever the system's decimal
                    // sign is. The >= 0 test also refuses NaN, and a refused value leaves the
                    // earlier one, 1 by default.
                    if (sv != null && double.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) && sec >= 0) o.WindowSeconds = sec;
                    else if (sv != null) errors.Add($"--window-seconds needs a number of seconds, not '{sv}'");
                    break;
                case "--celebrate":
                    o.Celebrate = Value();
                    // The match is exact, case included. A refused kind still stays in the option;
                    // only the recorded error marks it as bad.
                    if (o.Celebrate != null && Array.IndexOf(CelebrationMoment.Kinds, o.Celebrate) < 0)
                        errors.Add($"--celebrate takes one of {string.Join(", ", CelebrationMoment.Kinds)}, not '{o.Celebrate}'");
                    break;
                case "--celebrate-seconds":
                    var cv = Value();
                    if (cv != null && double.TryParse(cv, NumberStyles.Float, CultureInfo.InvariantCulture, out var cs) && cs >= 0) o.CelebrateSeconds = cs;
                    else if (cv != null) errors.Add($"--celebrate-seconds needs a number of seconds, not '{cv}'");
                    break;
                case "--hall": o.Hall = true; break;
                case "--window-size":
                    var wv = Value();
                    if (wv == null) break;
                    // 1600x1200 splits into 1600 and 1200, while 1600 alone or 1600x1200x2 gives
                    // another number of parts and goes to the error. So do signs and spaces, which
                    // NumberStyles.None refuses.
                    var parts = wv.Split('x', 'X');
                    if (parts.Length == 2
                        && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ww)
                        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var wh)
                        && WindowSizeStore.IsSane(ww, wh))
                        o.WindowSize = (ww, wh);
                    else
                        errors.Add($"--window-size needs WIDTHxHEIGHT in pixels ({WindowSizeStore.MinWidth}x{WindowSizeStore.MinHeight} or more), not '{wv}'");
                    break;
                case "--rounds": o.Rounds = Count(); break;
                case "--frames": o.Frames = Count(); break;
                case "--scene":
                    o.Scene = Value();
                    if (o.Scene is not null and not "scratch") errors.Add($"--scene knows only 'scratch', not '{o.Scene}'");
                    break;
                case "--scratch-to":
                    var st = Value();
                    // Both ends are allowed. When the option is absent the share stays null, which
                    // ScratchRun turns into 0, a card that isn't rubbed.
                    if (st != null && float.TryParse(st, NumberStyles.Float, CultureInfo.InvariantCulture, out var f01) && f01 is >= 0 and <= 1) o.ScratchTo = f01;
                    else if (st != null) errors.Add($"--scratch-to needs a share from 0 to 1, not '{st}'");
                    break;
                // Uses args[i] rather than a, so the message shows the argument as typed, =value
                // included; i still points at it because no value was read.
                default: errors.Add($"unknown option '{args[i]}' (see --help)"); break;
            }
        }
        // From here on the options are checked against each other, which needs the whole list read
        // first.
        if (o.ScreenshotFile is { } f && !f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            errors.Add($"--screenshot writes a PNG: give a file name ending in .png, not '{f}'");
        if (o.ScreenshotFile == null && (o.AfterFrames != null || o.AfterRounds != null))
            errors.Add("--after-frames and --after-rounds go with --screenshot FILE");
        if (o.AfterFrames != null && o.AfterRounds != null)
            errors.Add("give --after-frames or --after-rounds, not both");
        // A missing screenshot isn't tested here: with --after-rounds given, the check on that
        // option already reports it.
        if (o.AfterWindow != null && o.AfterRounds == null)
            errors.Add("--after-window goes with --screenshot FILE and --after-rounds N");
        if (o.Celebrate != null && o.ScreenshotFile == null)
            errors.Add("--celebrate goes with --screenshot FILE");
        if (o.Hall && (o.ScreenshotFile == null || o.Celebrate != null))
            errors.Add("--hall goes with --screenshot FILE, without --celebrate");
        // A scene run on its own is let through, since ScratchRun takes --frames as its cap in a
        // window too.
        if (!o.Headless && o.Scene == null && (o.Rounds != null || o.Frames != null))
            errors.Add("--rounds and --frames go with --headless");
        return o;
    }
}
