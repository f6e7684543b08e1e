using Raylib_cs;
using Velvora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib;

/// <summary>
/// The native window. Escape is cleared as raylib's exit key right after the window opens (the game closes its
/// top pop-up with it); F11 switches to borderless fullscreen. The frame is finished by hand instead of with
/// raylib's EndDrawing, whose built-in F12 handler writes screenshot files into the working directory.
/// </summary>
public sealed class RaylibWindow : IHostWindow, IWindowActivity
{
    private bool _everFocused;
    private readonly WindowSizeStore _sizes;
    private int _windowedW, _windowedH;
    private string _title = string.Empty;

    internal RaylibWindow(WindowSizeStore sizes, int targetFps)
    {
        _sizes = sizes;
        Pacer = new FramePacer(targetFps);
    }

    internal RaylibGraphics? Graphics { get; set; }
    internal RaylibAudioDevice? Audio { get; set; }

    public FramePacer Pacer { get; }

    public bool IsOpen { get; private set; }
    public int Width => IsOpen ? RL.GetScreenWidth() : 0;
    public int Height => IsOpen ? RL.GetScreenHeight() : 0;
    public bool IsFullscreen => IsOpen && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public bool ShouldClose => !IsOpen || RL.WindowShouldClose();

    /// <summary>
    /// Minimised, or the focus went elsewhere after the window once had it (without a window manager, as under Xvfb,
    /// a window may never get the focus: that is not a pause).
    /// </summary>
    public bool IsInBackground
    {
        get
        {
            if (!IsOpen) return false;
            if (RL.IsWindowMinimized()) return true;
            bool focused = RL.IsWindowFocused();
            if (focused) _everFocused = true;
            return _everFocused && !focused;
        }
    }

    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? string.Empty;
            if (IsOpen) RL.SetWindowTitle(_title);
        }
    }

    /// <summary>Opens the window at the remembered size when there is one, else at the size given.</summary>
    public void Open(string title, int width, int height)
    {
        if (IsOpen) return;
        if (_sizes.Load() is { } saved) (width, height) = saved;
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display? try --headless)");
        IsOpen = true;
        RaylibContext.GraphicsAlive = true;
        _title = title;
        // Must follow InitWindow: raylib resets the exit key while opening.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(WindowSizeStore.MinWidth, WindowSizeStore.MinHeight);
        _windowedW = RL.GetScreenWidth();
        _windowedH = RL.GetScreenHeight();
    }

    /// <summary>True once an icon was given to the window.</summary>
    public bool HasIcon { get; private set; }

    /// <summary>Shows the PNG at <paramref name="path"/> as the window icon; a missing or unreadable file is ignored.</summary>
    public void SetIcon(string? path)
    {
        if (!IsOpen || string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        var image = RL.LoadImage(path);
        unsafe
        {
            if (image.Data == null) return;
        }
        // GLFW wants 32-bit RGBA pixels.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
        HasIcon = true;
    }

    public void Resize(int width, int height)
    {
        if (!IsOpen || IsFullscreen || !WindowSizeStore.IsSane(width, height)) return;
        RL.SetWindowSize(width, height);
    }

    public void ToggleFullscreen()
    {
        if (!IsOpen) return;
        if (!IsFullscreen) { _windowedW = RL.GetScreenWidth(); _windowedH = RL.GetScreenHeight(); }
        RL.ToggleBorderlessWindowed();
    }

    public void Present()
    {
        if (!IsOpen) return;
        RL.BeginDrawing();
        Graphics?.PresentCanvas(RL.GetScreenWidth(), RL.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        Pacer.EndFrame();
        RL.PollInputEvents();
        if (!IsFullscreen) { _windowedW = RL.GetScreenWidth(); _windowedH = RL.GetScreenHeight(); }
    }

    /// <summary>Remembers the windowed size, frees sounds, GPU resources and the audio device, then closes the window.</summary>
    public void Dispose()
    {
        if (!IsOpen) return;
        _sizes.Save(_windowedW, _windowedH);
        Audio?.Dispose();
        Graphics?.Dispose();
        RaylibContext.GraphicsAlive = false;
        RL.CloseWindow();
        IsOpen = false;
    }
}
