namespace Velvora.Engine.Raylib;

/// <summary>
/// Whether raylib's GL context and audio device are alive. Handles freed after the window closed (for instance by
/// a late Dispose) must not call into GL, which would crash without a context.
/// </summary>
internal static class RaylibContext
{
    public static bool GraphicsAlive { get; set; }
    public static bool AudioAlive { get; set; }
}
