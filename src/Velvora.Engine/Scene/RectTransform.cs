using System.Numerics;

namespace Velvora.Engine.Scene;

/// <summary>
/// The 2D rectangle of a scene object, laid out inside its parent's rectangle. Layout units, y pointing up.
/// Anchors (0..1 per axis, (0,0) = parent's lower-left) give a reference area in the parent; the object's size is that
/// area's size + <see cref="SizeDelta"/>; its pivot point sits at the anchor area's point at <see cref="Pivot"/> plus
/// <see cref="AnchoredPosition"/>. Scale and rotation (degrees, counter-clockwise) apply about the pivot.
/// Root objects lie in the canvas rectangle whose centre is the origin.
/// </summary>
public sealed class RectTransform
{
    internal RectTransform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Counter-clockwise degrees about the pivot.</summary>
    public float LocalRotation { get; set; }

    /// <summary>Sets one uniform scale on both axes.</summary>
    public float UniformScale { set => LocalScale = new Vector2(value, value); }

    /// <summary>Both anchors at one point.</summary>
    public Vector2 Anchor { set { AnchorMin = value; AnchorMax = value; } }

    /// <summary>Anchors stretched to the whole parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The parent's rectangle in the parent's local space (origin at the parent's pivot).</summary>
    public RectF ParentRect => Owner.Parent?.Rect.LocalRect ?? Owner.Engine?.RootRect ?? new RectF(-960, -540, 1920, 1080);

    /// <summary>Actual size in layout units (anchor area + size delta).</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            return new Vector2(p.Width * (AnchorMax.X - AnchorMin.X), p.Height * (AnchorMax.Y - AnchorMin.Y)) + SizeDelta;
        }
        set
        {
            var p = ParentRect;
            SizeDelta = value - new Vector2(p.Width * (AnchorMax.X - AnchorMin.X), p.Height * (AnchorMax.Y - AnchorMin.Y));
        }
    }

    /// <summary>This object's rectangle in its own local space (origin at the pivot, y up).</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Position of the pivot in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + AnchoredPosition;
        set => AnchoredPosition = value - AnchorReference();
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>Changes the size so that the pivot point stays where it is.</summary>
    public void SetSizeAroundPivot(Vector2 size)
    {
        // The corners move by -delta x pivot and +delta x (1 - pivot): only the size delta changes, the pivot stays.
        SizeDelta += size - Size;
    }

    /// <summary>Local → parent transform (scale, then rotation, then move to <see cref="LocalPosition"/>).</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale) * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>Local → world (canvas layout units, origin at the canvas's lower-left, y up).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Owner.Parent; p != null; p = p.Parent) m *= p.Rect.LocalMatrix;
            return m * (Owner.Engine?.RootMatrix ?? Matrix3x2.CreateTranslation(960, 540));
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector2 WorldPosition
    {
        get => WorldMatrix.Translation;
        set
        {
            var parentWorld = Owner.Parent?.Rect.WorldMatrix ?? Owner.Engine?.RootMatrix ?? Matrix3x2.CreateTranslation(960, 540);
            if (Matrix3x2.Invert(parentWorld, out var inv)) LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>World centre of the rectangle.</summary>
    public Vector2 WorldCenter => Vector2.Transform(LocalRect.Center, WorldMatrix);

    /// <summary>True when the world point (y up) lies inside the rotated, scaled rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        var l = Vector2.Transform(world, inv);
        var r = LocalRect;
        return l.X >= r.X && l.Y >= r.Y && l.X <= r.Right && l.Y <= r.Bottom;
    }

    private Vector2 AnchorReference()
    {
        var p = ParentRect;
        var amin = new Vector2(p.X, p.Y) + p.Size * AnchorMin;
        var amax = new Vector2(p.X, p.Y) + p.Size * AnchorMax;
        return amin + (amax - amin) * Pivot;
    }
}
