using System.Numerics;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;

namespace Velvora.Engine.Widgets;

/// <summary>
/// Text in its rectangle: lines split at '\n', aligned by <see cref="HAlign"/>/<see cref="VAlign"/>. With
/// <see cref="BestFit"/> the size shrinks (down to <see cref="MinFontSize"/>) until the text fits; with
/// <see cref="AutoSize"/> the rectangle follows the text. Measuring happens in the layout phase, only when text,
/// font, size or rectangle changed; drawing allocates nothing.
/// </summary>
public sealed class Label : Graphic, ILayoutController
{
    private string _text = string.Empty;
    private string[] _lines = [string.Empty];
    private bool _dirty = true;
    private Vector2 _lastSize;
    private float _fitSize;
    private FontHandle? _font;
    private float _fontSize = 32;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            _lines = value.Contains('\n') ? value.Split('\n') : [value];
            _dirty = true;
        }
    }

    /// <summary>The font; none = the device's default font.</summary>
    public FontHandle? Font { get => _font; set { _font = value; _dirty = true; } }

    public float FontSize { get => _fontSize; set { _fontSize = value; _dirty = true; } }

    public HAlign HAlign { get; set; } = HAlign.Center;
    public VAlign VAlign { get; set; } = VAlign.Middle;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public float CharacterSpacing { get; set; }

    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10;
    public AutoSize AutoSize { get; set; }

    public TextEffect Effect { get; set; }
    public Color4 EffectColor { get; set; } = new(0, 0, 0, 0.8f);
    public Vector2 EffectDistance { get; set; } = new(2, 2);

    /// <summary>The size drawn after best fit (valid after the layout phase).</summary>
    public float EffectiveFontSize => _fitSize > 0 ? _fitSize : _fontSize;

    /// <summary>Lines as drawn.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Width and height of the text at the effective size, in layout units.</summary>
    public Vector2 PreferredSize { get; private set; }

    public void ApplyLayout()
    {
        var size = Rect.Size;
        if (!_dirty && size == _lastSize) return;
        var device = Engine?.Backend.Graphics;
        if (device == null) return;
        float fs = _fontSize;
        var pref = Measure(device, fs);
        if (BestFit && AutoSize == AutoSize.None)
        {
            while (fs > MinFontSize && (pref.X > size.X + 0.01f || pref.Y > size.Y + 0.01f))
            {
                fs = MathF.Max(MinFontSize, fs - 1);
                pref = Measure(device, fs);
            }
        }
        _fitSize = fs;
        PreferredSize = pref;
        if (AutoSize != AutoSize.None)
        {
            var target = new Vector2((AutoSize & AutoSize.Width) != 0 ? pref.X : size.X, (AutoSize & AutoSize.Height) != 0 ? pref.Y : size.Y);
            if (target != size) Rect.SetSizeAroundPivot(target);
        }
        _lastSize = Rect.Size;
        _dirty = false;
    }

    private Vector2 Measure(IGraphicsDevice device, float fs)
    {
        float w = 0;
        var font = _font ?? device.DefaultFont;
        foreach (var line in _lines) w = MathF.Max(w, device.MeasureText(font, line, fs, CharacterSpacing).Width);
        return new Vector2(w, fs * LineSpacing * (_lines.Length - 1) + fs);
    }

    public override void Draw(ref DrawContext context)
    {
        if (_text.Length == 0) return;
        float a = Color.A * context.Alpha;
        if (a <= 0) return;
        var m = context.World;
        float scaleY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float fs = EffectiveFontSize;
        float lineH = fs * LineSpacing;
        float total = lineH * (_lines.Length - 1) + fs;
        var r = Rect.LocalRect;
        // Top of the text block in local space (y up).
        float top = VAlign switch
        {
            VAlign.Top => r.Bottom,
            VAlign.Bottom => r.Y + total,
            _ => r.Y + (r.Height + total) * 0.5f,
        };
        var font = _font ?? context.Device.DefaultFont;
        for (int i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            if (line.Length == 0) continue;
            var box = new RectF(r.X, top - i * lineH - fs, r.Width, fs);
            context.ToCanvas(box, out var dest, out _, out var rot);
            float size = fs * scaleY;
            if (Effect == TextEffect.Outline)
            {
                var ec = EffectColor.WithAlpha(EffectColor.A * a);
                float dx = EffectDistance.X, dy = EffectDistance.Y;
                Emit(ref context, font, line, size, ec, Offset(dest, -dx, 0), rot);
                Emit(ref context, font, line, size, ec, Offset(dest, dx, 0), rot);
                Emit(ref context, font, line, size, ec, Offset(dest, 0, -dy), rot);
                Emit(ref context, font, line, size, ec, Offset(dest, 0, dy), rot);
            }
            else if (Effect == TextEffect.Shadow)
                Emit(ref context, font, line, size, EffectColor.WithAlpha(EffectColor.A * a), Offset(dest, EffectDistance.X, EffectDistance.Y), rot);
            Emit(ref context, font, line, size, Color.WithAlpha(a), dest, rot);
        }
    }

    private void Emit(ref DrawContext context, FontHandle font, string line, float size, Color4 color, RectF dest, float rot)
    {
        ref var c = ref context.List.AddText(font, line, size, color, dest, HAlign, VAlign.Middle, CharacterSpacing);
        c.Rotation = rot;
    }

    private static RectF Offset(RectF r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);
}
