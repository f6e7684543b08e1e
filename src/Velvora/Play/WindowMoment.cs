using Velvora.Game.UI;

namespace Velvora.Play;

/// <summary>The moment a named window has been the top window for a while (for screenshots of a window in use).</summary>
public sealed class WindowMoment(string name, double seconds)
{
    private double _since = -1;

    public static WindowMoment? For(PlayOptions options) =>
        options.AfterWindow is { } name ? new WindowMoment(name, options.WindowSeconds) : null;

    /// <summary>True once the window has been on top for the asked seconds, <paramref name="now"/> in seconds.</summary>
    public bool Reached(double now)
    {
        if (UIBase.TopWindow is not { showing: true } top || top.Object.Name != name)
        {
            _since = -1;
            return false;
        }
        if (_since < 0) _since = now;
        return now - _since >= seconds;
    }
}
