namespace Velvora.Engine.Scenes;

/// <summary>
/// A background scene load. <see cref="Progress"/> rises to 0.9 while the scene is built; with
/// <see cref="AllowActivation"/> false it stays there, loaded but not shown. Once allowed, the scene is activated in
/// the next frame's scene phase, <see cref="Progress"/> becomes 1 and <see cref="IsDone"/> true, then
/// <see cref="Completed"/> runs. Main thread only.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, LoadSceneMode mode, bool allow)
    {
        SceneName = name;
        Mode = mode;
        AllowActivation = allow;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }

    /// <summary>When false the loaded scene waits at progress 0.9.</summary>
    public bool AllowActivation { get; set; }

    /// <summary>0..0.9 while building, 0.9 while held, 1 when active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The scene being loaded (not yet live until done); none when the name is unknown.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True when no builder is registered for the name; the operation is then done at once with no scene.</summary>
    public bool Failed { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal IEnumerator<float>? Build;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
