using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Widgets;

public sealed partial class Label
{
    // Lines as (start, length) pairs into the text: the set the drawn lines were cut from, and a set being tried.
    // The drawn strings are cut again only when the breaks move, so a resize that keeps them allocates nothing.
    private int[] _wrap = new int[16];
    private int _wrapCount = -1; // -1: the drawn lines did not come from wrapping
    private int[] _trial = new int[16];
    private int _trialCount;

    private void LayoutWrapped(IGraphicsDevice device, Vector2 size)
    {
        var font = _font ?? device.DefaultFont;
        float width = (_autoSize & AutoSize.Width) != 0
            ? (_maxWidth > 0 ? _maxWidth : float.PositiveInfinity)
            : size.X;
        float fs = _fontSize;
        var pref = Wrap(device, font, fs, width);
        if (_bestFit && _autoSize == AutoSize.None)
        {
            while (fs > _minFontSize && (pref.X > size.X + FitTolerance || pref.Y > size.Y + FitTolerance))
            {
                fs = MathF.Max(_minFontSize, fs - 1);
                pref = Wrap(device, font, fs, width);
            }
        }
        AdoptTrial();
        Finish(fs, pref, size);
    }

    /// <summary>Breaks the whole text into the trial set at <paramref name="fs"/>; the block's width and height.</summary>
    private Vector2 Wrap(IGraphicsDevice device, FontHandle font, float fs, float width)
    {
        _trialCount = 0;
        float widest = 0;
        int start = 0;
        while (true)
        {
            int nl = _text.IndexOf('\n', start);
            int end = nl < 0 ? _text.Length : nl;
            widest = MathF.Max(widest, WrapParagraph(device, font, fs, width, start, end));
            if (nl < 0) break;
            start = nl + 1;
        }
        return new Vector2(widest, BlockHeight(fs, _trialCount));
    }

    /// <summary>Greedy breaks of one '\n'-free run; returns its widest line.</summary>
    private float WrapParagraph(IGraphicsDevice device, FontHandle font, float fs, float width, int start, int end)
    {
        var text = _text.AsSpan();
        float widest = 0;
        int pos = start;
        do
        {
            int fit = pos, scan = pos, firstWordEnd = -1;
            while (scan < end)
            {
                int next = scan;
                while (next < end && text[next] == ' ') next++;
                while (next < end && text[next] != ' ') next++;
                if (firstWordEnd < 0) firstWordEnd = next;
                if (Width(device, font, text[pos..next], fs) > width + FitTolerance) break;
                fit = scan = next;
            }
            // A word wider than the line on its own is cut where it stops fitting, so nothing runs out of the box.
            if (fit == pos && pos < end) fit = pos + CharsThatFit(device, font, text[pos..firstWordEnd], fs, width);
            int lineEnd = fit;
            while (lineEnd > pos && text[lineEnd - 1] == ' ') lineEnd--;
            AddTrial(pos, lineEnd - pos);
            widest = MathF.Max(widest, Width(device, font, text[pos..lineEnd], fs));
            pos = fit;
            // Spaces where a line breaks are not drawn on either line.
            while (pos < end && text[pos] == ' ') pos++;
        } while (pos < end);
        return widest;
    }

    /// <summary>How many leading characters of <paramref name="word"/> fit (at least one, never half a surrogate pair).</summary>
    private int CharsThatFit(IGraphicsDevice device, FontHandle font, ReadOnlySpan<char> word, float fs, float width)
    {
        int lo = 1, hi = word.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Width(device, font, word[..mid], fs) <= width + FitTolerance) lo = mid;
            else hi = mid - 1;
        }
        if (lo < word.Length && char.IsLowSurrogate(word[lo])) lo = lo > 1 ? lo - 1 : lo + 1;
        return lo;
    }

    private float Width(IGraphicsDevice device, FontHandle font, ReadOnlySpan<char> run, float fs) =>
        run.Length == 0 ? 0 : device.MeasureText(font, run, fs, _characterSpacing).Width;

    private void AddTrial(int start, int length)
    {
        if (_trial.Length < (_trialCount + 1) * 2) Array.Resize(ref _trial, _trial.Length * 2);
        _trial[_trialCount * 2] = start;
        _trial[_trialCount * 2 + 1] = length;
        _trialCount++;
    }

    /// <summary>Makes the trial breaks the drawn ones, cutting new line strings only when they differ.</summary>
    private void AdoptTrial()
    {
        if (_wrapCount == _trialCount && _trial.AsSpan(0, _trialCount * 2).SequenceEqual(_wrap.AsSpan(0, _wrapCount * 2))) return;
        (_wrap, _trial) = (_trial, _wrap);
        _wrapCount = _trialCount;
        var lines = LineArray(_wrapCount);
        for (int i = 0; i < lines.Length; i++) lines[i] = Cut(_wrap[i * 2], _wrap[i * 2 + 1], lines[i]);
        _lines = lines;
    }
}
