using Velvora.Engine.Animation;
using Velvora.Engine.Components;

namespace Velvora.Game.Slots;

/// <summary>
/// A symbol's icon animation: plays named animations on its <see cref="component"/> and chains a second one when
/// the first completes. Subclasses choose the animations; the base plays nothing.
/// </summary>
public class IconEffect : Component
{
    /// <summary>The animation player.</summary>
    public Animator? component;

    /// <summary>The animation started last.</summary>
    public string? current;

    /// <summary>The animation to start when the current one completes.</summary>
    public string? next;

    /// <summary>Play count for <see cref="next"/>.</summary>
    public int times = -1;

    private Action<string>? _onCompleted;
    private Animator? _listening;

    protected override void Awake() => component ??= GetComponent<Animator>();

    protected override void Start()
    {
        _onCompleted ??= OnCompletedEvent;
        if (component is not null)
        {
            component.Completed += _onCompleted;
            _listening = component;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening is not null && _onCompleted is not null) _listening.Completed -= _onCompleted;
        _listening = null;
    }

    /// <summary>The "complete" event: starts the chained animation once.</summary>
    public void OnCompletedEvent(string name)
    {
        if (next is not null && next != current)
        {
            var n = next;
            next = null;
            Play(n, times);
        }
    }

    public void Play(string name, int playTimes)
    {
        if (component is null) return;
        current = name;
        component.Play(name, playTimes);
    }

    /// <summary>Plays <paramref name="first"/> once, then <paramref name="then"/> with its stored count.</summary>
    protected void PlayThen(string first, string then)
    {
        next = then;
        times = -1;
        Play(first, 1);
    }

    /// <summary>Goes straight to the staying animation unless it already runs or is queued.</summary>
    protected void Stay(string name)
    {
        if (current == name || next == name) return;
        next = null;
        Play(name, -1);
    }

    public virtual void StopAll() { }

    public virtual void PlayEnterAni() { }

    public virtual void PlayStayAni() { }

    public virtual void SetLight(bool light) { }
}

public sealed class DollarIconEffect : IconEffect
{
    public override void PlayEnterAni() => Play("newAnimation", -1);
}

public sealed class FreeSpinIconEffect : IconEffect
{
    public override void PlayEnterAni() => PlayThen("1", "2");

    public override void PlayStayAni() => Stay("2");
}

public sealed class HelmetIconEffect : IconEffect
{
    public override void PlayEnterAni() => Play("newAnimation", 1);
}

public sealed class HornIconEffect : IconEffect
{
    public override void PlayEnterAni() => Play("newAnimation", 1);
}

public sealed class LinkingIconEffect : IconEffect
{
    public override void PlayEnterAni() => Play("newAnimation", 2);
}

public sealed class PaperIconEffect : IconEffect
{
    public override void PlayEnterAni() => Play("newAnimation", 1);
}

public sealed class ShieldIconEffect : IconEffect
{
    public override void PlayEnterAni() => Play("newAnimation", 1);
}

public sealed class WildIconEffect : IconEffect
{
    public override void PlayEnterAni() => PlayThen("open", "idle2");

    public override void PlayStayAni() => Stay("idle2");
}

public sealed class ZeusIconEffect : IconEffect
{
    public override void PlayEnterAni() => PlayThen("Open", "Idle");

    public override void PlayStayAni() => Stay("Idle");

    public override void SetLight(bool light) { }
}
