using System.Numerics;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;
using Velvora.Engine.Resources;

namespace Velvora.Engine.Widgets;

/// <summary>
/// Draws a sprite (or a solid rectangle of <see cref="Graphic.Color"/> when it has none) over its rectangle, tinted,
/// with an optional material, 9-slice border, fill and preserved aspect. Draw phase, allocation-free.
/// </summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public MaterialKind Material { get; set; }

    /// <summary>Blur material: radius in texture pixels.</summary>
    public float BlurRadius { get; set; } = 4;

    /// <summary>Masked material: the mask whose alpha multiplies this image's, stretched over it.</summary>
    public TextureHandle? Mask { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1 shown part when <see cref="Type"/> is Filled.</summary>
    public float FillAmount { get; set; } = 1;

    public byte FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fit the sprite inside the rectangle keeping its width:height.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Fills the whole rectangle keeping the sprite's shape and cutting off, evenly on both sides, what overflows:
    /// a backdrop that covers a window of any shape without bars or stretching.
    /// </summary>
    public bool Cover { get; set; }

    /// <summary>Canvas pixels per sprite pixel for 9-slice corners.</summary>
    public float BorderScale { get; set; } = 1;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Sets the rectangle's size to the sprite's pixel size (about the pivot).</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Rect.SetSizeAroundPivot(Sprite.Size);
    }

    public override void Draw(ref DrawContext context)
    {
        var color = Color;
        float a = color.A * context.Alpha;
        if (a <= 0) return;
        var local = Rect.LocalRect;
        if (PreserveAspect && Sprite is { Source.Height: > 0 } sp && local.Height > 0)
        {
            float aspect = sp.Source.Width / sp.Source.Height;
            float w = local.Width, h = local.Height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            var p = Rect.Pivot;
            local = new RectF(local.X + (local.Width - w) * p.X, local.Y + (local.Height - h) * p.Y, w, h);
        }
        context.ToCanvas(local, out var dest, out var pivot, out var rotation);
        int first = context.List.Count;
        if (Sprite == null || Sprite.Texture.IsDisposed)
        {
            ref var r = ref context.List.AddRect(dest, color.WithAlpha(a), rotation, pivot);
            ApplyMeshModifiers(ref context, first);
            return;
        }
        var source = Sprite.Source;
        if (Cover && source.Width > 0 && source.Height > 0 && local.Width > 0 && local.Height > 0)
        {
            float want = local.Width / local.Height, have = source.Width / source.Height;
            if (want > have)
            {
                float h = source.Width / want;
                source = new RectF(source.X, source.Y + (source.Height - h) * 0.5f, source.Width, h);
            }
            else if (want < have)
            {
                float w = source.Height * want;
                source = new RectF(source.X + (source.Width - w) * 0.5f, source.Y, w, source.Height);
            }
        }
        ref var c = ref context.List.AddSprite(Sprite.Texture, source, dest, color.WithAlpha(a), rotation, pivot);
        c.Material = Material;
        c.BlurRadius = BlurRadius;
        c.Mask = Material == MaterialKind.Masked ? Mask : null;
        c.FlipX = FlipX;
        c.FlipY = FlipY;
        if (Type == ImageType.Sliced && !Sprite.Border.IsZero)
        {
            c.Border = Sprite.Border;
            c.BorderScale = BorderScale;
        }
        else if (Type == ImageType.Filled)
        {
            c.Fill = FillMethod;
            c.FillAmount = Math.Clamp(FillAmount, 0, 1);
            c.FillOrigin = FillOrigin;
            c.FillClockwise = FillClockwise;
        }
        ApplyMeshModifiers(ref context, first);
    }
}
