namespace Velvora.Engine.Platform;

/// <summary>The fixed reference canvas every frame is drawn into; the backend letterboxes it into the window.</summary>
public static class Canvas
{
    public const int Width = 1920;
    public const int Height = 1080;
}
