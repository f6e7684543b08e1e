using System.Numerics;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;

namespace Velvora.Engine.Widgets;

/// <summary>
/// Text in its rectangle: lines split at '\n' and, with <see cref="WordWrap"/>, broken between words to the width;
/// each line is placed by <see cref="HAlign"/>, the block by <see cref="VAlign"/>. With <see cref="BestFit"/> the size
/// shrinks (down to <see cref="MinFontSize"/>) until the text fits; with <see cref="AutoSize"/> the rectangle follows
/// the text. Measuring happens in the layout phase through the device's text metrics, only when text, font, a text
/// setting or the rectangle changed; the lines are kept until their breaks move, so drawing allocates nothing.
/// </summary>
public sealed partial class Label : Graphic, ILayoutController
{
    private string _text = string.Empty;
    private string[] _lines = [string.Empty];
    private bool _dirty = true;
    private Vector2 _lastSize;
    private float _fitSize;
    private FontHandle? _font;
    private float _fontSize = 32;
    private float _lineSpacing = 1.15f;
    private float _characterSpacing;
    private bool _bestFit;
    private float _minFontSize = 10;
    private AutoSize _autoSize;
    private bool _wordWrap;
    private float _maxWidth;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _fromChars ? CharString() : _source;
        set
        {
            value ??= string.Empty;
            if (!_fromChars && (ReferenceEquals(value, _source) || value == _source)) return;
            LeaveChars();
            _source = value;
            _text = ParseRuns(value, out _runs);
            SplitLines();
            _wrapCount = -1;
            _dirty = true;
        }
    }

    /// <summary>The font; none = the device's default font.</summary>
    public FontHandle? Font { get => _font; set { _font = value; _dirty = true; } }

    public float FontSize { get => _fontSize; set { _fontSize = value; _dirty = true; } }

    public HAlign HAlign { get; set; } = HAlign.Center;
    public VAlign VAlign { get; set; } = VAlign.Middle;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set => Change(ref _lineSpacing, value); }

    public float CharacterSpacing { get => _characterSpacing; set => Change(ref _characterSpacing, value); }

    public bool BestFit { get => _bestFit; set => Change(ref _bestFit, value); }
    public float MinFontSize { get => _minFontSize; set => Change(ref _minFontSize, value); }
    public AutoSize AutoSize { get => _autoSize; set => Change(ref _autoSize, value); }

    /// <summary>
    /// Breaks lines between words (inside a word only when the word alone is too wide) so each fits the rectangle's
    /// width. Off by default: lines break at '\n' only.
    /// </summary>
    public bool WordWrap { get => _wordWrap; set => Change(ref _wordWrap, value); }

    /// <summary>
    /// With <see cref="WordWrap"/> and an auto-sized width: the widest the text may grow before it wraps
    /// (0 = no limit, lines break at '\n' only). Ignored when the width is not auto-sized.
    /// </summary>
    public float MaxWidth { get => _maxWidth; set => Change(ref _maxWidth, value); }

    public TextEffect Effect { get; set; }
    public Color4 EffectColor { get; set; } = new(0, 0, 0, 0.8f);
    public Vector2 EffectDistance { get; set; } = new(2, 2);

    /// <summary>The size drawn after best fit (valid after the layout phase).</summary>
    public float EffectiveFontSize => _fitSize > 0 ? _fitSize : _fontSize;

    /// <summary>
    /// Lines as drawn (wrapped lines are known after the layout phase). The list is reused when the text changes:
    /// read it, do not keep it.
    /// </summary>
    public IReadOnlyList<string> Lines => _fromChars ? [CharString()] : _lines;

    /// <summary>Width and height of the text at the effective size, in layout units.</summary>
    public Vector2 PreferredSize { get; private set; }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }

    public void ApplyLayout()
    {
        var size = Rect.Size;
        if (!_dirty && size == _lastSize) return;
        var device = Engine?.Backend.Graphics;
        if (device == null) return;
        // Wrapping works on strings: a wrapped label turns its chars into one.
        if (_wordWrap && _fromChars) Text = CharString();
        if (_wordWrap)
        {
            LayoutWrapped(device, size);
            return;
        }
        if (_wrapCount >= 0)
        {
            // Wrapping was just turned off: back to the lines the text itself breaks into.
            SplitLines();
            _wrapCount = -1;
        }
        float fs = _fontSize;
        var pref = Measure(device, fs);
        if (_bestFit && _autoSize == AutoSize.None)
        {
            while (fs > _minFontSize && (pref.X > size.X + FitTolerance || pref.Y > size.Y + FitTolerance))
            {
                fs = MathF.Max(_minFontSize, fs - 1);
                pref = Measure(device, fs);
            }
        }
        Finish(fs, pref, size);
    }

    private const float FitTolerance = 0.01f;

    /// <summary>Cuts the text into its '\n' lines.</summary>
    private void SplitLines()
    {
        var lines = LineArray(_text.AsSpan().Count('\n') + 1);
        int start = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int nl = _text.IndexOf('\n', start);
            int end = nl < 0 ? _text.Length : nl;
            lines[i] = Cut(start, end - start, lines[i]);
            start = end + 1;
        }
        _lines = lines;
    }

    // A copy must not write its lines into the original's arrays (both would show the text set last).
    protected override void OnCopied(Components.Component original)
    {
        base.OnCopied(original);
        _lines = (string[])_lines.Clone();
        _wrap = (int[])_wrap.Clone();
        _trial = (int[])_trial.Clone();
        _chars = (char[])_chars.Clone();
    }

    // Counters and balances change text every few frames: the line array is kept while the count holds, so a text
    // change costs no more than the caller's string.
    private string[] LineArray(int count) => _lines.Length == count ? _lines : new string[count];

    /// <summary>
    /// The line of <paramref name="length"/> characters from <paramref name="start"/>: the text itself, or
    /// <paramref name="previous"/> when it reads the same, else a new string.
    /// </summary>
    private string Cut(int start, int length, string? previous)
    {
        if (length == _text.Length) return _text;
        if (length == 0) return string.Empty;
        var run = _text.AsSpan(start, length);
        return previous != null && run.SequenceEqual(previous) ? previous : run.ToString();
    }

    /// <summary>Records the fitted size and the text's size, and resizes the rectangle when it auto-sizes.</summary>
    private void Finish(float fs, Vector2 pref, Vector2 size)
    {
        _fitSize = fs;
        PreferredSize = pref;
        if (_autoSize != AutoSize.None)
        {
            var target = new Vector2((_autoSize & AutoSize.Width) != 0 ? pref.X : size.X, (_autoSize & AutoSize.Height) != 0 ? pref.Y : size.Y);
            if (target != size) Rect.SetSizeAroundPivot(target);
        }
        _lastSize = Rect.Size;
        _dirty = false;
    }

    private Vector2 Measure(IGraphicsDevice device, float fs)
    {
        float w = 0;
        var font = _font ?? device.DefaultFont;
        if (_fromChars) return new Vector2(device.MeasureText(font, CharSpan, fs, _characterSpacing).Width, fs);
        foreach (var line in _lines) w = MathF.Max(w, device.MeasureText(font, line, fs, _characterSpacing).Width);
        return new Vector2(w, BlockHeight(fs, _lines.Length));
    }

    private float BlockHeight(float fs, int lines) => fs * _lineSpacing * (lines - 1) + fs;

    public override void Draw(ref DrawContext context)
    {
        if (_fromChars)
        {
            DrawChars(ref context);
            return;
        }
        if (_text.Length == 0) return;
        float a = Color.A * context.Alpha;
        if (a <= 0) return;
        var m = context.World;
        float scaleY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float fs = EffectiveFontSize;
        float lineH = fs * _lineSpacing;
        float total = BlockHeight(fs, _lines.Length);
        var r = Rect.LocalRect;
        // Top of the text block in local space (y up).
        float top = VAlign switch
        {
            VAlign.Top => r.Bottom,
            VAlign.Bottom => r.Y + total,
            _ => r.Y + (r.Height + total) * 0.5f,
        };
        var font = _font ?? context.Device.DefaultFont;
        int first = context.List.Count;
        for (int i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            if (line.Length == 0) continue;
            var box = new RectF(r.X, top - i * lineH - fs, r.Width, fs);
            if (_runs != null)
            {
                DrawRunLine(ref context, font, i, box, fs, fs * scaleY, a);
                continue;
            }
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
        ApplyMeshModifiers(ref context, first, Color.WithAlpha(a));
    }

    private void Emit(ref DrawContext context, FontHandle font, string line, float size, Color4 color, RectF dest, float rot)
    {
        ref var c = ref context.List.AddText(font, line, size, color, dest, HAlign, VAlign.Middle, _characterSpacing);
        c.Rotation = rot;
    }

    private static RectF Offset(RectF r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);
}
