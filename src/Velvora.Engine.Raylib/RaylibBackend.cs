using Velvora.Engine.Platform;

namespace Velvora.Engine.Raylib;

/// <summary>
/// Opens the Raylib window and builds the four backend parts on it. Disposing closes everything in the right
/// order (voices, sounds, GPU resources, audio device, window). One per process: raylib has a single window.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    private RaylibBackend(Backend parts, RaylibWindow window, RaylibGraphics graphics, RaylibAudioDevice? audio)
    {
        Parts = parts;
        Window = window;
        Graphics = graphics;
        Audio = audio;
    }

    /// <summary>The seam the engine takes.</summary>
    public Backend Parts { get; }
    public RaylibWindow Window { get; }
    public RaylibGraphics Graphics { get; }

    /// <summary>The sound device, or null when the machine has none (then <see cref="Parts"/> holds a silent one).</summary>
    public RaylibAudioDevice? Audio { get; }

    /// <summary>Opens the window (throws <see cref="InvalidOperationException"/> when no display can be had).</summary>
    public static RaylibBackend Open(RaylibOptions? options = null)
    {
        options ??= new RaylibOptions();
        RaylibLog.Install();
        var window = new RaylibWindow(new WindowSizeStore(options.WindowSizeFile), options.TargetFps);
        window.Open(options.Title, options.Width, options.Height);
        window.SetIcon(options.IconPath);
        var graphics = new RaylibGraphics(options.FontPath);
        window.Graphics = graphics;
        var audio = options.Audio ? RaylibAudioDevice.TryOpen() : null;
        window.Audio = audio;
        var parts = new Backend(window, graphics, new RaylibInput(graphics), (IAudioDevice?)audio ?? new NullAudioDevice());
        return new RaylibBackend(parts, window, graphics, audio);
    }

    public void Dispose() => Window.Dispose();
}
