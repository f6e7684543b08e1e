using Velvora.Engine.Components;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>Destroys its object <see cref="time"/> seconds of game time after it starts (one-shot effects).</summary>
public sealed class DestroySelf : Component
{
    public float time = 2;

    private float _left;
    private bool _armed;

    protected override void Start()
    {
        _left = time;
        _armed = true;
    }

    protected override void Update()
    {
        if (!_armed) return;
        _left -= Time.DeltaTime;
        if (_left > 0) return;
        _armed = false;
        Object.Destroy();
    }
}
