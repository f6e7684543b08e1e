using Velvora.Engine.Platform;
using Velvora.Engine.Scene;

namespace Velvora.Engine.SceneManagement;

/// <summary>
/// Loads and unloads scenes built by registered builders. Main thread only. Synchronous loads take effect at once;
/// background loads advance in the frame's scene phase (after tweens, before layout), one builder step per frame.
/// A single load unloads every other loaded scene except the persistent one that holds objects kept across loads, and
/// abandons the background loads started before it was asked for (see <see cref="SceneLoadOperation.Cancel"/>).
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "KeepAcrossLoads";

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Func<ISceneBuilder>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _ops = new();
    private readonly List<SceneLoadOperation> _stepping = new();
    private long _nextOrder;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        Persistent = new Scene(PersistentSceneName, engine);
        Persistent.SetLoaded(true);
    }

    /// <summary>The scene that holds objects kept across scene changes; always loaded, drawn on top.</summary>
    public Scene Persistent { get; }

    /// <summary>Loaded scenes in draw order (excluding <see cref="Persistent"/>).</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The scene loaded first among the loaded ones (the "active" scene new objects go to).</summary>
    public Scene? Active => _loaded.Count > 0 ? _loaded[0] : null;

    /// <summary>Raised after a scene became live / after it was unloaded.</summary>
    public event Action<Scene>? SceneLoaded, SceneUnloaded;

    /// <summary>Registers the builder factory for <paramref name="name"/> (replaces an earlier one).</summary>
    public void Register(string name, Func<ISceneBuilder> builder) => _builders[name] = builder;

    public void Register(string name, Action<Scene, GameEngine> build) => _builders[name] = () => new DelegateBuilder(build);

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene? GetLoaded(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Builds and activates a scene at once. None (and a logged warning) when the name is unknown; nothing else
    /// changes then. A single load abandons the pending background loads (those its own builder starts go on).
    /// </summary>
    public Scene? Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.TryGetValue(name, out var factory))
        {
            Log.Warn("scenes", $"no scene named '{name}'");
            return null;
        }
        long asked = _nextOrder;
        var scene = new Scene(name, _engine);
        foreach (var _ in factory().Build(scene, _engine)) { }
        Activate(scene, mode, asked);
        return scene;
    }

    /// <summary>Starts a background load (see <see cref="SceneLoadOperation"/>).</summary>
    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single, bool allowActivation = true)
    {
        var op = new SceneLoadOperation(name, mode, allowActivation, this, _nextOrder++);
        if (!_builders.TryGetValue(name, out var factory))
        {
            Log.Warn("scenes", $"no scene named '{name}'");
            op.Failed = true;
            op.IsDone = true;
            op.Progress = 1;
            return op;
        }
        op.Scene = new Scene(name, _engine);
        op.Build = factory().Build(op.Scene, _engine).GetEnumerator();
        _ops.Add(op);
        return op;
    }

    /// <summary>Abandons every pending background load (see <see cref="SceneLoadOperation.Cancel"/>); how many there were.</summary>
    public int CancelPendingLoads() => CancelLoadsBefore(long.MaxValue);

    private int CancelLoadsBefore(long order)
    {
        int n = 0;
        for (int i = _ops.Count - 1; i >= 0; i--)
        {
            if (i >= _ops.Count || _ops[i].Order >= order) continue;
            _ops[i].Cancel();
            n++;
        }
        return n;
    }

    internal void Forget(SceneLoadOperation op) => _ops.Remove(op);

    /// <summary>
    /// Ends every scene, for the host's shutdown: pending loads abandoned, loaded scenes unloaded (last first), then
    /// the kept-across-loads objects destroyed; components get OnDisable and OnDestroy.
    /// </summary>
    internal void DestroyAll()
    {
        CancelPendingLoads();
        while (_loaded.Count > 0) Unload(_loaded[^1]);
        // Objects a destroyed component moves into the persistent scene go too.
        var kept = Persistent.Roots;
        while (kept.Count > 0) kept[^1].Destroy();
    }

    /// <summary>Unloads a loaded scene: its objects are destroyed. False when it is not loaded.</summary>
    public bool Unload(Scene scene)
    {
        if (!_loaded.Remove(scene)) return false;
        scene.SetLoaded(false);
        scene.DestroyAll();
        SceneUnloaded?.Invoke(scene);
        return true;
    }

    public bool Unload(string name)
    {
        var s = GetLoaded(name);
        return s != null && Unload(s);
    }

    /// <summary>Moves a root object into the persistent scene so it survives single loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Root;
        if (root.Scene == Persistent) return;
        Persistent.Add(root);
    }

    /// <summary>
    /// The scene phase: advances background loads by one step each. It walks a copy of the pending list, since a
    /// builder step, an activation or a completion handler may start or abandon loads; new ones begin next frame.
    /// </summary>
    internal void Process()
    {
        if (_ops.Count == 0) return;
        for (int i = 0; i < _ops.Count; i++) _stepping.Add(_ops[i]);
        try { Step(); }
        finally { _stepping.Clear(); }
    }

    private void Step()
    {
        for (int i = 0; i < _stepping.Count; i++)
        {
            var op = _stepping[i];
            if (op.IsCancelled) continue;
            if (op.Build != null)
            {
                bool more;
                op.Stepping = true;
                try { more = op.Build.MoveNext(); }
                catch (Exception e)
                {
                    Log.Error("scenes", $"building '{op.SceneName}' failed: {e}");
                    more = false;
                }
                op.Stepping = false;
                if (op.IsCancelled)
                {
                    op.Abandon();
                    continue;
                }
                if (more) op.Progress = Math.Clamp(op.Build.Current, 0, 1) * 0.9f;
                else
                {
                    op.Build.Dispose();
                    op.Build = null;
                    op.Progress = 0.9f;
                }
                continue;
            }
            if (!op.AllowActivation) continue;
            _ops.Remove(op);
            op.Progress = 1;
            op.IsDone = true;
            Activate(op.Scene!, op.Mode, op.Order);
            op.RaiseCompleted();
        }
    }

    /// <summary>
    /// Makes <paramref name="scene"/> live; a single load first abandons the loads started before
    /// <paramref name="asked"/> and unloads the other scenes.
    /// </summary>
    private void Activate(Scene scene, LoadSceneMode mode, long asked)
    {
        if (mode == LoadSceneMode.Single)
        {
            CancelLoadsBefore(asked);
            for (int i = _loaded.Count - 1; i >= 0; i--) Unload(_loaded[i]);
        }
        _loaded.Add(scene);
        scene.SetLoaded(true);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Every scene that is drawn, in order (loaded scenes, then the persistent one).</summary>
    internal Scene this[int index] => index < _loaded.Count ? _loaded[index] : Persistent;

    internal int DrawCount => _loaded.Count + 1;

    private sealed class DelegateBuilder(Action<Scene, GameEngine> build) : ISceneBuilder
    {
        public IEnumerable<float> Build(Scene scene, GameEngine engine)
        {
            build(scene, engine);
            yield break;
        }
    }
}
