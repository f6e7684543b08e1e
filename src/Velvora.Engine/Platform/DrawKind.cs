namespace Velvora.Engine.Platform;

/// <summary>What a <see cref="DrawCommand"/> draws.</summary>
public enum DrawKind : byte
{
    Sprite,
    Text,
    Rect,
    Polyline,
    /// <summary>Start clipping to <see cref="DrawCommand.Dest"/> (already intersected with the enclosing clip).</summary>
    PushClip,
    /// <summary>End the innermost clip; <see cref="DrawCommand.Dest"/> is the clip now in force, unless <see cref="DrawCommand.Unclipped"/>.</summary>
    PopClip,
}
