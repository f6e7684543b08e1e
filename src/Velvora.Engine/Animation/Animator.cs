using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Rendering;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Animation;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object (the stand-in for a skeletal runtime).
/// <see cref="Play"/>(name, times): times −1 = the clip's stored count, 0 = forever, n = n passes. When the last pass
/// ends the object keeps the last pose and <see cref="Completed"/> runs with the name ("complete" event);
/// <see cref="Stop"/> ends without the event. Runs on game time unless <see cref="UseRealTime"/>. Main thread.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private float _time;
    private int _passesLeft; // 0 = forever
    private Vector2 _basePos;

    public bool UseRealTime { get; set; }

    /// <summary>Raised when a play ends by itself: (animation name).</summary>
    public event Action<string>? Completed;

    public string? CurrentName => _current?.Name;
    public bool IsPlaying => _current != null;

    /// <summary>The current animation runs until stopped (played forever, not for a count of passes).</summary>
    public bool IsLooping => _current != null && _passesLeft == 0;

    public void Add(AnimationClip clip) => _clips[clip.Name] = clip;

    public bool Has(string name) => _clips.ContainsKey(name);

    /// <summary>The clip called <paramref name="name"/>, or none.</summary>
    public AnimationClip? Clip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Starts <paramref name="name"/> from its beginning; an unknown name stops and does nothing more.</summary>
    public void Play(string name, int times = -1)
    {
        Stop();
        if (!_clips.TryGetValue(name, out var clip))
        {
            Platform.Log.Warn("animation", $"no animation '{name}' on {Object?.Path}");
            return;
        }
        _current = clip;
        _time = 0;
        _passesLeft = times < 0 ? clip.DefaultPlayCount : times;
        _basePos = Rect.LocalPosition;
        Apply(0);
    }

    /// <summary>Stops where it is; no completion event.</summary>
    public void Stop() => _current = null;

    protected override void Update()
    {
        if (_current == null) return;
        Advance(UseRealTime ? Time.RealDeltaTime : Time.DeltaTime);
    }

    /// <summary>Moves the animation on by <paramref name="dt"/> seconds (Update does this each frame).</summary>
    public void Advance(float dt)
    {
        var clip = _current;
        if (clip == null) return;
        _time += dt;
        while (_time >= clip.Duration)
        {
            if (_passesLeft == 1)
            {
                Apply(clip.Duration);
                _current = null;
                Completed?.Invoke(clip.Name);
                return;
            }
            if (_passesLeft > 1) _passesLeft--;
            _time -= clip.Duration;
        }
        Apply(_time);
    }

    private void Apply(float t)
    {
        var c = _current!;
        float u = t / c.Duration;
        if (c.OffsetX != null || c.OffsetY != null)
            Rect.LocalPosition = _basePos + new Vector2(c.OffsetX?.Evaluate(u) ?? 0, c.OffsetY?.Evaluate(u) ?? 0);
        if (c.Scale != null) Rect.UniformScale = c.Scale.Evaluate(u);
        if (c.Rotation != null) Rect.LocalRotation = c.Rotation.Evaluate(u);
        if (c.Alpha != null)
        {
            var g = GetComponent<Graphic>();
            if (g != null) g.Alpha = c.Alpha.Evaluate(u);
            else if (GetComponent<CanvasGroup>() is { } cg) cg.Alpha = c.Alpha.Evaluate(u);
        }
        if (c.Frames is { Length: > 0 } frames && GetComponent<Image>() is { } img)
            img.Sprite = frames[Math.Min(frames.Length - 1, (int)(u * frames.Length))];
    }
}
