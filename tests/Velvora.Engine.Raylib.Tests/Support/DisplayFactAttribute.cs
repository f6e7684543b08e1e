namespace Velvora.Engine.Raylib.Tests.Support;

/// <summary>A test that needs a real display (X11 or Wayland); skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplay =
        "no display: DISPLAY and WAYLAND_DISPLAY are unset. Run the tests through .ci/test, which starts Xvfb.";

    public DisplayFactAttribute()
    {
        if (!HasDisplay) Skip = NoDisplay;
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
