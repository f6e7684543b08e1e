namespace Velvora.Engine.Tweens;

/// <summary>One key of an <see cref="AnimationCurve"/>: value at a time, with the slopes on each side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);
