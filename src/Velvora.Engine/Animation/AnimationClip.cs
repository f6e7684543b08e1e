using Velvora.Engine.Resources;
using Velvora.Engine.Tweens;

namespace Velvora.Engine.Animation;

/// <summary>
/// A named animation made of keyframed channels (local x/y offset, uniform scale, rotation, alpha) and sprite
/// frames, over <see cref="Duration"/> seconds. <see cref="DefaultPlayCount"/> is the count used by a play count of
/// −1 (0 = loop forever). Position channels are offsets added to the object's position when the animation started.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, int defaultPlayCount = 1)
    {
        Name = name;
        Duration = Math.Max(0.0001f, duration);
        DefaultPlayCount = defaultPlayCount;
    }

    public string Name { get; }
    public float Duration { get; }
    public int DefaultPlayCount { get; }

    public AnimationCurve? OffsetX { get; set; }
    public AnimationCurve? OffsetY { get; set; }
    public AnimationCurve? Scale { get; set; }
    public AnimationCurve? Rotation { get; set; }
    public AnimationCurve? Alpha { get; set; }

    /// <summary>Sprites shown in turn, each for <see cref="Duration"/> / count seconds.</summary>
    public Sprite[]? Frames { get; set; }
}
