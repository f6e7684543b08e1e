using Velvora.Engine.Components;

namespace Velvora.Engine.Scene;

/// <summary>
/// A named node of the scene tree with a <see cref="RectTransform"/> and components. Main thread only.
/// An object is live while its root belongs to a loaded scene; <see cref="ActiveInHierarchy"/> is true when it is
/// live and it and all its ancestors are active. Components are awakened the first time their object is active in
/// the hierarchy, enabled/disabled as that changes, and destroyed with the object.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Rect = new RectTransform(this);
        if (parent != null) SetParent(parent);
    }

    public string Name { get; set; }
    public RectTransform Rect { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this object's root belongs to (none while detached).</summary>
    public SceneManagement.Scene? Scene => Root.OwnerScene;

    internal SceneManagement.Scene? OwnerScene { get; set; }

    /// <summary>The engine running this object's scene (none while detached).</summary>
    public GameEngine? Engine => Scene?.Engine;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Free tag for the game (pool keys, debugging).</summary>
    public object? Tag { get; set; }

    /// <summary>Activates or deactivates this object; components below see OnEnable/OnDisable at once.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Index among the parent's children (draw order: later children draw on top).</summary>
    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? OwnerScene?.RootIndexOf(this) ?? 0;
        set
        {
            if (Parent == null) { OwnerScene?.MoveRoot(this, value); return; }
            var list = Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (none = becomes a root of its current scene, or detached).
    /// Its layout values are kept as they are (local placement, not world placement).
    /// </summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent || IsDestroyed) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var scene = Scene;
        if (Parent != null) Parent._children.Remove(this);
        else OwnerScene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            OwnerScene = null;
        }
        else scene?.AddRoot(this);
        RefreshActive();
    }

    /// <summary>Adds a child object named <paramref name="name"/>.</summary>
    public SceneObject AddChild(string name) => new(name, this);

    /// <summary>
    /// Finds a descendant by a '/'-separated path of names relative to this object ("Content/Rect"); inactive objects
    /// are found too. None when any step is missing.
    /// </summary>
    public SceneObject? Find(string path)
    {
        var o = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range.Start.Value, range.End.Value - range.Start.Value);
            if (part.Length == 0) continue;
            SceneObject? next = null;
            foreach (var c in o._children)
                if (!c.IsDestroyed && part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>Path from the root ("Canvas/Content/Rect"), for logs and the screen dump.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
