namespace Velvora.Engine.Platform;

/// <summary>
/// A window that can tell whether the player has left it: focus moved to another window, or minimised.
/// The engine polls it each frame and raises its application-pause event on a change. Main thread.
/// </summary>
public interface IWindowActivity
{
    /// <summary>True while the window is minimised or has lost the focus it once had.</summary>
    bool IsInBackground { get; }
}
