/*
 * Tells a tween, when the manager creates it, which value to drive or that it is a sequence.
 */
namespace Velvora.Engine.Tweens;

/// <summary>What a tween drives.</summary>
public enum TweenKind : byte
{
    LocalPosition, LocalX, LocalY, AnchoredPosition, WorldPosition, Scale, Rotation, Size,
    GraphicAlpha, GraphicColor, GroupAlpha, Number, Sequence,
}
