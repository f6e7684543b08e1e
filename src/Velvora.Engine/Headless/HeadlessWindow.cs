using Velvora.Engine.Platform;

namespace Velvora.Engine.Headless;

/// <summary>A window that exists only in memory; <see cref="RequestClose"/> plays the user's close button.</summary>
public sealed class HeadlessWindow : IHostWindow, IWindowActivity
{
    /// <summary>Set by tests to play a window that lost its focus or was minimised.</summary>
    public bool IsInBackground { get; set; }

    private int _windowedW, _windowedH;

    public bool IsOpen { get; private set; }
    public int Width { get; private set; } = Canvas.Width;
    public int Height { get; private set; } = Canvas.Height;
    public bool IsFullscreen { get; private set; }
    public bool ShouldClose { get; private set; }
    public string Title { get; set; } = string.Empty;

    /// <summary>Frames presented so far.</summary>
    public long PresentCount { get; private set; }

    public void Open(string title, int width, int height)
    {
        if (IsOpen) return;
        IsOpen = true;
        Title = title;
        Width = width;
        Height = height;
    }

    public void Resize(int width, int height)
    {
        if (IsFullscreen || width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }

    public void ToggleFullscreen()
    {
        if (IsFullscreen)
        {
            IsFullscreen = false;
            Width = _windowedW;
            Height = _windowedH;
        }
        else
        {
            _windowedW = Width;
            _windowedH = Height;
            IsFullscreen = true;
            Width = Canvas.Width;
            Height = Canvas.Height;
        }
    }

    public void RequestClose() => ShouldClose = true;

    public void Present() => PresentCount++;

    public void Dispose() => IsOpen = false;
}
