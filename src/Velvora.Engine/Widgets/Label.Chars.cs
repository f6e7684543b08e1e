using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;

namespace Velvora.Engine.Widgets;

/// <summary>
/// Text set from chars: counters and balances change their digits every frame, so they write them into the label's
/// own buffer, which is measured and drawn as it stands; no string is made unless someone reads <see cref="Text"/>.
/// </summary>
public sealed partial class Label
{
    private char[] _chars = [];
    private int _charCount;
    private bool _fromChars;
    // The chars as a string, made when read and kept until they change.
    private string? _charText;

    private ReadOnlySpan<char> CharSpan => _chars.AsSpan(0, _charCount);

    /// <summary>
    /// Shows <paramref name="chars"/> as the text (copied; the caller may reuse its buffer). One line without colour
    /// tags stays in the label's buffer; anything else is set as a string, as <see cref="Text"/> would.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (_fromChars ? chars.SequenceEqual(CharSpan) : chars.SequenceEqual(_source)) return;
        if (_wordWrap || chars.Contains('\n') || (_richText && chars.Contains('<')))
        {
            Text = new string(chars);
            return;
        }
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _charText = null;
        if (!_fromChars)
        {
            _fromChars = true;
            _source = string.Empty;
            _text = string.Empty;
            _runs = null;
            _wrapCount = -1;
        }
        _dirty = true;
    }

    private string CharString() => _charText ??= new string(CharSpan);

    /// <summary>Back to text held as a string (the caller sets it next).</summary>
    private void LeaveChars()
    {
        _fromChars = false;
        _charText = null;
        _charCount = 0;
    }

    private void DrawChars(ref DrawContext context)
    {
        if (_charCount == 0) return;
        float a = Color.A * context.Alpha;
        if (a <= 0) return;
        var m = context.World;
        float scaleY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float fs = EffectiveFontSize;
        var r = Rect.LocalRect;
        float top = VAlign switch
        {
            VAlign.Top => r.Bottom,
            VAlign.Bottom => r.Y + fs,
            _ => r.Y + (r.Height + fs) * 0.5f,
        };
        var font = _font ?? context.Device.DefaultFont;
        int first = context.List.Count;
        var box = new RectF(r.X, top - fs, r.Width, fs);
        context.ToCanvas(box, out var dest, out _, out var rot);
        float size = fs * scaleY;
        if (Effect == TextEffect.Outline)
        {
            var ec = EffectColor.WithAlpha(EffectColor.A * a);
            float dx = EffectDistance.X, dy = EffectDistance.Y;
            EmitChars(ref context, font, size, ec, Offset(dest, -dx, 0), rot);
            EmitChars(ref context, font, size, ec, Offset(dest, dx, 0), rot);
            EmitChars(ref context, font, size, ec, Offset(dest, 0, -dy), rot);
            EmitChars(ref context, font, size, ec, Offset(dest, 0, dy), rot);
        }
        else if (Effect == TextEffect.Shadow)
            EmitChars(ref context, font, size, EffectColor.WithAlpha(EffectColor.A * a), Offset(dest, EffectDistance.X, EffectDistance.Y), rot);
        EmitChars(ref context, font, size, Color.WithAlpha(a), dest, rot);
        ApplyMeshModifiers(ref context, first, Color.WithAlpha(a));
    }

    private void EmitChars(ref DrawContext context, FontHandle font, float size, Color4 color, RectF dest, float rot)
    {
        ref var c = ref context.List.AddText(font, _chars, _charCount, size, color, dest, HAlign, VAlign.Middle, _characterSpacing);
        c.Rotation = rot;
    }
}
