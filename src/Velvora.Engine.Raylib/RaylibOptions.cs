using Velvora.Engine.Platform;
using Velvora.Engine.Settings;

namespace Velvora.Engine.Raylib;

/// <summary>How the Raylib backend opens.</summary>
public sealed class RaylibOptions
{
    public const int DefaultWidth = 1280, DefaultHeight = 720, DefaultFps = 60;

    public string Title { get; init; } = "Velvora";
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Frames per second to hold; 0 = unpaced (benchmarks).</summary>
    public int TargetFps { get; init; } = DefaultFps;

    /// <summary>Where the window size is remembered; null = not remembered.</summary>
    public string? WindowSizeFile { get; init; } = Path.Combine(UserFolders.ConfigDirectory(), "window.json");

    /// <summary>A TTF/OTF to use instead of the system's sans-serif font.</summary>
    public string? FontPath { get; init; }

    /// <summary>A PNG shown as the window's icon; none or a missing file = the system's default icon.</summary>
    public string? IconPath { get; init; }

    /// <summary>False = never open the sound device (tests, benchmarks).</summary>
    public bool Audio { get; init; } = true;
}
