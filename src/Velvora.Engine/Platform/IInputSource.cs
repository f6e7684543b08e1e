namespace Velvora.Engine.Platform;

/// <summary>The backend's mouse/touch/keyboard. Called on the main thread, once at the start of each frame.</summary>
public interface IInputSource
{
    /// <summary>
    /// Writes this frame's input into <paramref name="frame"/> (the engine has already called
    /// <see cref="InputFrame.BeginFrame"/>). Must not allocate.
    /// </summary>
    void Poll(InputFrame frame);
}
