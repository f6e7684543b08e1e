namespace Velvora.Engine.Tweens;

/// <summary>A reference to a tween that stays safe after the tween is recycled (it then does nothing).</summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    public bool IsActive => _tween != null && _tween.Version == _version && _tween.IsActive;

    public void Kill(bool complete = false)
    {
        if (IsActive) _tween!.Kill(complete);
    }
}
