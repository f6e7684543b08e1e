using System.Collections;
using Velvora.Engine.Scene;
using Velvora.Engine.Timing;

namespace Velvora.Engine.Components;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Lifecycle, all on the main thread:
/// <list type="number">
/// <item><see cref="Awake"/> — once, the first time the object is active in the hierarchy (at once if it already is
/// when the component is added).</item>
/// <item><see cref="OnEnable"/> — right after Awake and whenever the component becomes active and enabled again.</item>
/// <item><see cref="Start"/> — once, in the "starts" phase of the first frame the component is active and enabled after
/// Awake (components added during a frame start on the next frame).</item>
/// <item><see cref="Update"/> then <see cref="LateUpdate"/> — every frame while active and enabled, after Start.</item>
/// <item><see cref="OnDisable"/> — when it stops being active and enabled (its sequences stop).</item>
/// <item><see cref="OnDestroy"/> — once, when the component or its object is destroyed (only after Awake).</item>
/// </list>
/// The frame order is written on <see cref="GameEngine.RunFrame"/>. A component that must exist once keeps a static
/// instance set in Awake and cleared in OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken, Started, Live, InUpdateList;

    /// <summary>The object this component is attached to (set before Awake).</summary>
    public SceneObject Object { get; internal set; } = null!;

    public RectTransform Rect => Object.Rect;
    public GameEngine? Engine => Object?.Engine;

    /// <summary>The engine's clocks (throws when detached; components run only inside an engine).</summary>
    public FrameTime Time => (Engine ?? throw new InvalidOperationException("Component is not in a running scene.")).Time;

    public bool IsDestroyed { get; private set; }

    /// <summary>Enabled flag; changing it calls OnEnable/OnDisable when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || Object is not { ActiveInHierarchy: true }) return;
            if (value) Activate();
            else SetLive(false);
        }
    }

    /// <summary>True while the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    // Hooks are protected so subclasses in any assembly override them as "protected override";
    // the engine calls them through the internal Run* members below.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>
    /// Runs <paramref name="routine"/> as a frame-driven sequence owned by this component: the first step runs at
    /// once, later steps in the sequences phase of the frames its waits choose. It stops when the object is
    /// deactivated or destroyed. Without a running engine nothing starts.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator routine) =>
        Engine?.Sequences.Start(routine, this) ?? default;

    public void StopSequence(SequenceHandle handle) => handle.Stop();

    public void StopAllSequences() => Engine?.Sequences.StopAll(this);

    /// <summary>Destroys this component alone (OnDisable, OnDestroy).</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        SetLive(false);
        DestroyFromObject();
        Object.RemoveComponent(this);
    }

    internal void Activate()
    {
        if (IsDestroyed || !Object.ActiveInHierarchy) return;
        if (!Awoken)
        {
            Awoken = true;
            Object.Engine?.Register(this);
            try { Awake(); } catch (Exception e) { HookFailed(e); }
            if (IsDestroyed || !Object.ActiveInHierarchy) return;
        }
        if (_enabled) SetLive(true);
    }

    internal void Deactivate() => SetLive(false);

    private void SetLive(bool live)
    {
        if (Live == live) return;
        Live = live;
        // Hooks are called directly, not through a delegate: showing and hiding objects must not allocate.
        if (live)
        {
            try { OnEnable(); } catch (Exception e) { HookFailed(e); }
        }
        else
        {
            Object.Engine?.Sequences.StopAll(this);
            try { OnDisable(); } catch (Exception e) { HookFailed(e); }
        }
    }

    internal void DestroyFromObject()
    {
        if (IsDestroyed) return;
        SetLive(false);
        IsDestroyed = true;
        if (Awoken)
        {
            try { OnDestroy(); } catch (Exception e) { HookFailed(e); }
        }
    }

    private void Guard(Action hook)
    {
        try { hook(); }
        catch (Exception e) { HookFailed(e); }
    }

    // A throwing hook is logged with its object so one broken component does not stop the frame.
    private void HookFailed(Exception e) => Platform.Log.Error("component", $"{GetType().Name} on {Object?.Path}: {e}");

    internal void RunGuarded(Action hook) => Guard(hook);

    /// <summary>A fresh, unattached member-wise copy for object copies (lifecycle state reset).</summary>
    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c.Object = null!;
        c.Awoken = c.Started = c.Live = c.InUpdateList = false;
        c.IsDestroyed = false;
        return c;
    }

    /// <summary>
    /// Called on a copy after its fields were copied from <paramref name="original"/> and references into the copied
    /// tree were redirected, before it awakes. Override to deep-copy lists or other owned state.
    /// </summary>
    protected virtual void OnCopied(Component original) { }

    internal void RunOnCopied(Component original) => OnCopied(original);
}
