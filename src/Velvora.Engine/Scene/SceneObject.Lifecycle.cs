namespace Velvora.Engine.Scene;

public sealed partial class SceneObject
{
    /// <summary>
    /// Destroys this object and everything below it: components are disabled, then get OnDestroy (children first);
    /// their sequences stop and tweens on them die. The object leaves the tree at once. Safe to call twice.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        MarkDestroyed(wasActive);
        if (Parent != null) Parent._children.Remove(this);
        else OwnerScene?.RemoveRoot(this);
        Parent = null;
        OwnerScene = null;
    }

    private void MarkDestroyed(bool wasActive)
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].MarkDestroyed(wasActive && _children[i]._activeSelf);
        if (wasActive)
            foreach (var c in _components) c.Deactivate();
        foreach (var c in _components) c.DestroyFromObject();
        ActiveInHierarchy = false;
        IsDestroyed = true;
    }

    /// <summary>Recomputes <see cref="ActiveInHierarchy"/> here and below, calling enable/disable hooks on changes.</summary>
    internal void RefreshActive()
    {
        var scene = Scene;
        bool now = !IsDestroyed && _activeSelf && (Parent?.ActiveInHierarchy ?? (scene is { IsLoaded: true }));
        if (now == ActiveInHierarchy)
        {
            // Parent state unchanged for this branch, but a detach/attach may still change descendants' scene.
            if (!now) return;
        }
        var was = ActiveInHierarchy;
        ActiveInHierarchy = now;
        if (now && !was)
        {
            for (int i = 0; i < _components.Count; i++) _components[i].Activate();
        }
        else if (!now && was)
        {
            for (int i = 0; i < _components.Count; i++) _components[i].Deactivate();
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }
}
