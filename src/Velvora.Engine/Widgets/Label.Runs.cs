using System.Globalization;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;

namespace Velvora.Engine.Widgets;

/// <summary>
/// Coloured runs: "&lt;color=#f00&gt;…&lt;/color&gt;" in the text paints what it encloses (#rgb, #rrggbb or #rrggbbaa;
/// runs may nest, the innermost wins). The tags are taken out when the text is set; layout measures the text without
/// them. A text without tags keeps the plain drawing path untouched.
/// </summary>
public sealed partial class Label
{
    private const string OpenTag = "<color=";
    private const string CloseTag = "</color>";

    /// <summary>The text as set (tags included); <see cref="_text"/> holds what is drawn.</summary>
    private string _source = string.Empty;

    // Coloured stretches of the drawn text: start, end (exclusive) and colour; none for a text without tags.
    private Run[]? _runs;

    // Drawn pieces of every line, measured at the size in _segSize; rebuilt when the lines or the size change.
    private Segment[] _segs = [];
    private int _segCount;
    private int[] _lineSeg = [];
    private float[] _lineWidth = [];
    private string[] _segLines = [];
    private float _segSize = -1;

    private readonly record struct Run(int Start, int End, Color4 Color);

    private readonly record struct Segment(string Text, bool Coloured, Color4 Color, float X, float Width);

    /// <summary>The coloured runs found in the text (start, length into <see cref="PlainText"/>, colour), for tools and tests.</summary>
    public int RunCount => _runs?.Length ?? 0;

    public (int Start, int Length, Color4 Color) GetRun(int i) => (_runs![i].Start, _runs[i].End - _runs[i].Start, _runs[i].Color);

    /// <summary>
    /// Whether colour tags in the text are read (on by default). Off for text a player types, so that what was typed
    /// is what shows.
    /// </summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            var text = Text;
            LeaveChars();
            _source = string.Empty;
            _text = string.Empty;
            Text = text;
        }
    }

    private bool _richText = true;

    /// <summary>The text as drawn: <see cref="Text"/> without its colour tags.</summary>
    public string PlainText => _fromChars ? CharString() : _text;

    /// <summary>Splits <paramref name="value"/> into the drawn text and its runs; a text without tags is kept as it is.</summary>
    private string ParseRuns(string value, out Run[]? runs)
    {
        runs = null;
        if (!_richText || value.IndexOf(OpenTag, StringComparison.OrdinalIgnoreCase) < 0) return value;
        var plain = new System.Text.StringBuilder(value.Length);
        var found = new List<Run>();
        var open = new Stack<(int Start, Color4 Color)>();
        int i = 0;
        while (i < value.Length)
        {
            if (value[i] == '<')
            {
                if (string.Compare(value, i, OpenTag, 0, OpenTag.Length, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    int close = value.IndexOf('>', i + OpenTag.Length);
                    if (close > 0 && TryColor(value.AsSpan(i + OpenTag.Length, close - i - OpenTag.Length), out var c))
                    {
                        if (open.Count > 0) Cut(found, open.Peek(), plain.Length);
                        open.Push((plain.Length, c));
                        i = close + 1;
                        continue;
                    }
                }
                else if (open.Count > 0 && string.Compare(value, i, CloseTag, 0, CloseTag.Length, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    Cut(found, open.Pop(), plain.Length);
                    // The enclosing run goes on from here.
                    if (open.Count > 0) { var outer = open.Pop(); open.Push((plain.Length, outer.Color)); }
                    i += CloseTag.Length;
                    continue;
                }
            }
            plain.Append(value[i]);
            i++;
        }
        // An unclosed run colours to the end.
        while (open.Count > 0) Cut(found, open.Pop(), plain.Length);
        found.Sort(static (a, b) => a.Start.CompareTo(b.Start));
        runs = found.ToArray();
        return plain.ToString();
    }

    private static void Cut(List<Run> found, (int Start, Color4 Color) open, int end)
    {
        if (end > open.Start) found.Add(new Run(open.Start, end, open.Color));
    }

    private static bool TryColor(ReadOnlySpan<char> s, out Color4 color)
    {
        color = default;
        s = s.Trim().Trim('"');
        if (s.Length == 0 || s[0] != '#') return false;
        s = s[1..];
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        switch (s.Length)
        {
            case 3:
                color = Color4.FromBytes((byte)(((v >> 8) & 0xF) * 17), (byte)(((v >> 4) & 0xF) * 17), (byte)((v & 0xF) * 17));
                return true;
            case 6:
                color = Color4.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            case 8:
                color = Color4.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Where line <paramref name="line"/> starts in the drawn text.</summary>
    private int LineStart(int line, ref int cursor)
    {
        if (_wrapCount >= 0) return _wrap[line * 2];
        int start = cursor;
        cursor += _lines[line].Length + 1;
        return start;
    }

    private bool SegmentsCurrent(float fs)
    {
        if (_segSize != fs || _segLines.Length != _lines.Length) return false;
        for (int i = 0; i < _lines.Length; i++)
            if (!ReferenceEquals(_segLines[i], _lines[i])) return false;
        return true;
    }

    /// <summary>Cuts every line at the run edges and measures the pieces (only when the lines or the size moved).</summary>
    private void BuildSegments(IGraphicsDevice device, FontHandle font, float fs)
    {
        // Fresh arrays each time (this runs only when the text or its size changed): a copied label never writes
        // into its original's pieces.
        _segCount = 0;
        _segs = new Segment[Math.Max(4, _runs!.Length * 2 + _lines.Length)];
        _lineSeg = new int[_lines.Length + 1];
        _lineWidth = new float[_lines.Length];
        int cursor = 0;
        for (int li = 0; li < _lines.Length; li++)
        {
            _lineSeg[li] = _segCount;
            var line = _lines[li];
            int start = LineStart(li, ref cursor), end = start + line.Length;
            int pos = start;
            float x = 0;
            while (pos < end)
            {
                // The run covering pos, else the next run's start bounds a plain piece.
                int pieceEnd = end;
                bool coloured = false;
                Color4 color = default;
                foreach (var run in _runs!)
                {
                    if (run.Start <= pos && run.End > pos) { coloured = true; color = run.Color; pieceEnd = Math.Min(end, run.End); break; }
                    if (run.Start > pos) { pieceEnd = Math.Min(pieceEnd, run.Start); break; }
                }
                var text = line.Substring(pos - start, pieceEnd - pos);
                float w = device.MeasureText(font, text, fs, _characterSpacing).Width;
                AddSegment(new Segment(text, coloured, color, x, w));
                x += w;
                pos = pieceEnd;
            }
            _lineWidth[li] = x;
        }
        _lineSeg[_lines.Length] = _segCount;
        _segLines = (string[])_lines.Clone();
        _segSize = fs;
    }

    private void AddSegment(Segment s)
    {
        if (_segCount == _segs.Length) Array.Resize(ref _segs, _segs.Length * 2);
        _segs[_segCount++] = s;
    }

    /// <summary>Draws line <paramref name="li"/> piece by piece, each in its own colour.</summary>
    private void DrawRunLine(ref DrawContext context, FontHandle font, int li, RectF box, float fs, float size, float alpha)
    {
        if (!SegmentsCurrent(fs)) BuildSegments(context.Device, font, fs);
        float lineW = _lineWidth[li];
        float x0 = HAlign switch
        {
            HAlign.Left => box.X,
            HAlign.Right => box.Right - lineW,
            _ => box.X + (box.Width - lineW) * 0.5f,
        };
        for (int s = _lineSeg[li]; s < _lineSeg[li + 1]; s++)
        {
            var seg = _segs[s];
            // A little slack: a piece measured alone must not be clipped by its own box.
            var piece = new RectF(x0 + seg.X, box.Y, seg.Width + fs, box.Height);
            context.ToCanvas(piece, out var dest, out _, out var rot);
            var color = seg.Coloured ? seg.Color : Color;
            DrawPiece(ref context, font, seg.Text, size, color.WithAlpha(color.A * alpha), alpha, dest, rot);
        }
    }

    private void DrawPiece(ref DrawContext context, FontHandle font, string text, float size, Color4 color, float alpha, RectF dest, float rot)
    {
        if (Effect == TextEffect.Outline)
        {
            var ec = EffectColor.WithAlpha(EffectColor.A * alpha);
            float dx = EffectDistance.X, dy = EffectDistance.Y;
            EmitLeft(ref context, font, text, size, ec, Offset(dest, -dx, 0), rot);
            EmitLeft(ref context, font, text, size, ec, Offset(dest, dx, 0), rot);
            EmitLeft(ref context, font, text, size, ec, Offset(dest, 0, -dy), rot);
            EmitLeft(ref context, font, text, size, ec, Offset(dest, 0, dy), rot);
        }
        else if (Effect == TextEffect.Shadow)
            EmitLeft(ref context, font, text, size, EffectColor.WithAlpha(EffectColor.A * alpha), Offset(dest, EffectDistance.X, EffectDistance.Y), rot);
        EmitLeft(ref context, font, text, size, color, dest, rot);
    }

    private void EmitLeft(ref DrawContext context, FontHandle font, string text, float size, Color4 color, RectF dest, float rot)
    {
        ref var c = ref context.List.AddText(font, text, size, color, dest, HAlign.Left, VAlign.Middle, _characterSpacing);
        c.Rotation = rot;
    }
}
