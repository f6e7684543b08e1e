using Velvora.Engine.Settings;

namespace Velvora.Play;

/// <summary>What the play loop tells the content it starts, and what the content reports back.</summary>
public sealed class PlayContext
{
    public PlayContext(LayeredSettings settings, bool headless, Func<double> fps)
    {
        Settings = settings;
        Headless = headless;
        Fps = fps;
    }

    public LayeredSettings Settings { get; }
    public bool Headless { get; }

    /// <summary>Measured frames per second (0 until a second has passed; always 0 headless).</summary>
    public Func<double> Fps { get; }

    public static string Version { get; } =
        typeof(PlayContext).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";

    /// <summary>Rounds finished so far (set by content that plays rounds).</summary>
    public int RoundsPlayed { get; set; }

    /// <summary>Rounds the auto-player should play (--rounds or --after-rounds); none = nobody presses the button.</summary>
    public int? RoundsWanted { get; set; }
}
