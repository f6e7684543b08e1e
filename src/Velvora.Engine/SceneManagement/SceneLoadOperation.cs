using Velvora.Engine.Platform;

namespace Velvora.Engine.SceneManagement;

/// <summary>
/// A background scene load. <see cref="Progress"/> rises to 0.9 while the scene is built; with
/// <see cref="AllowActivation"/> false it stays there, loaded but not shown. Once allowed, the scene is activated in
/// the next frame's scene phase, <see cref="Progress"/> becomes 1 and <see cref="IsDone"/> true, then
/// <see cref="Completed"/> runs. A load still pending when it is cancelled, or when a single-mode load asked for
/// after it takes effect, is abandoned (<see cref="IsCancelled"/>). Main thread only.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly SceneManager _manager;

    internal SceneLoadOperation(string name, LoadSceneMode mode, bool allow, SceneManager manager, long order)
    {
        SceneName = name;
        Mode = mode;
        AllowActivation = allow;
        _manager = manager;
        Order = order;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }

    /// <summary>When false the loaded scene waits at progress 0.9.</summary>
    public bool AllowActivation { get; set; }

    /// <summary>0..0.9 while building, 0.9 while held, 1 when active; an abandoned load keeps the value it had.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is active (or at once when the name is unknown); never for an abandoned load.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True once the load was abandoned: its half-built scene is destroyed and it never activates.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>The scene being loaded (not yet live until done); none when the name is unknown or the load was abandoned.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True when no builder is registered for the name; the operation is then done at once with no scene.</summary>
    public bool Failed { get; internal set; }

    /// <summary>Runs once when the scene has become live; never for an abandoned load.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal IEnumerator<float>? Build;

    /// <summary>Start order among the manager's loads: a single load abandons the ones started before it.</summary>
    internal long Order { get; }

    /// <summary>True while the builder runs one of its steps.</summary>
    internal bool Stepping;

    /// <summary>
    /// Abandons the load if it is still pending: the builder stops, the half-built scene is destroyed and the scene
    /// never activates. Nothing once it is done or already abandoned. Main thread.
    /// </summary>
    public void Cancel()
    {
        if (IsDone || IsCancelled) return;
        IsCancelled = true;
        _manager.Forget(this);
        // A builder that cancels its own load is torn down once its step returns.
        if (!Stepping) Abandon();
    }

    internal void Abandon()
    {
        if (Build != null)
        {
            // Disposing runs the builder's finally blocks.
            try { Build.Dispose(); }
            catch (Exception e) { Log.Error("scenes", $"stopping the build of '{SceneName}' failed: {e}"); }
            Build = null;
        }
        Scene?.DestroyAll();
        Scene = null;
    }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
