using Velvora.Engine.Scene;

namespace Velvora.Engine.SceneManagement;

/// <summary>
/// A set of root objects that load and unload together. Its objects are live (awake, updated, drawn) only while the
/// scene is loaded. Main thread only.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, GameEngine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }
    public GameEngine Engine { get; }
    public bool IsLoaded { get; private set; }

    /// <summary>Root objects in draw order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var o = new SceneObject(name);
        AddRoot(o);
        o.RefreshActive();
        return o;
    }

    /// <summary>Adds a detached object (and its subtree) as a root of this scene.</summary>
    public void Add(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null);
        obj.Scene?.RemoveRoot(obj);
        AddRoot(obj);
        obj.RefreshActive();
    }

    /// <summary>Finds an object by path from a root ("Canvas/Content/Rect"); inactive objects are found too.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.IsDestroyed || r.Name != rootName) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    internal void AddRoot(SceneObject o)
    {
        o.OwnerScene = this;
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        if (o.OwnerScene == this) o.OwnerScene = null;
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    internal void SetLoaded(bool loaded)
    {
        if (IsLoaded == loaded) return;
        IsLoaded = loaded;
        for (int i = 0; i < _roots.Count; i++) _roots[i].RefreshActive();
    }

    /// <summary>Destroys every root (used on unload).</summary>
    internal void DestroyAll()
    {
        for (int i = _roots.Count - 1; i >= 0; i--) _roots[i].Destroy();
        _roots.Clear();
    }

    public override string ToString() => Name;
}
