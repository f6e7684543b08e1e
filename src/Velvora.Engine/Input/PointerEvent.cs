using System.Numerics;

namespace Velvora.Engine.Input;

/// <summary>The pointer state handed to handlers. One instance is reused: read it during the call, never keep it.</summary>
public sealed class PointerEvent
{
    /// <summary>Canvas pixels (y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>World layout units (y up), the space of <see cref="Scene.RectTransform.WorldPosition"/>.</summary>
    public Vector2 WorldPosition => new(Position.X, Platform.Canvas.Height - Position.Y);

    /// <summary>Canvas movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began (canvas pixels).</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Which pointer this is (the mouse is 0); widgets that follow one finger compare it.</summary>
    public int PointerId { get; internal set; }

    /// <summary>The object the pointer is over now (the hit graphic's object), none when over nothing.</summary>
    public Scene.SceneObject? Hovered { get; internal set; }
}
