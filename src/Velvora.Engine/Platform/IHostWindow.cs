namespace Velvora.Engine.Platform;

/// <summary>The native window (or its headless stand-in). Every member runs on the main thread.</summary>
public interface IHostWindow : IDisposable
{
    /// <summary>Opens the window with a client area of the given size; a second call is ignored.</summary>
    void Open(string title, int width, int height);

    bool IsOpen { get; }

    /// <summary>Current client-area size in window pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Resizes the client area (ignored while fullscreen).</summary>
    void Resize(int width, int height);

    bool IsFullscreen { get; }

    /// <summary>Switches between fullscreen and the last windowed size.</summary>
    void ToggleFullscreen();

    /// <summary>True once the user asked to close the window (close button, OS); Escape never sets it.</summary>
    bool ShouldClose { get; }

    string Title { get; set; }

    /// <summary>Shows the canvas drawn this frame (letterboxed) and processes window events.</summary>
    void Present();
}
