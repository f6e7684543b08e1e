using System.Numerics;

namespace Velvora.Engine.Platform;

/// <summary>
/// One frame's draw commands in painter's order, plus the points of its polylines. Built by the engine on the main
/// thread after layout, then handed to <see cref="IGraphicsDevice.Render"/>. Storage grows during warm-up and is
/// reused afterwards: building a frame of the same shape allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands;

    /// <summary>Room for <paramref name="capacity"/> commands before the list grows (doubling).</summary>
    public DrawList(int capacity = 256) => _commands = new DrawCommand[Math.Max(1, capacity)];
    private Vector2[] _points = new Vector2[256];
    private RectF[] _clips = new RectF[16];
    private int _clipDepth;

    public int Count { get; private set; }
    public int PointCount { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);
    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, PointCount);

    /// <summary>The points of one polyline command.</summary>
    public ReadOnlySpan<Vector2> PointsOf(in DrawCommand c) => _points.AsSpan(c.PointStart, c.PointCount);

    /// <summary>The command at <paramref name="index"/> for changing it after it was added (mesh modifiers).</summary>
    public ref DrawCommand At(int index) => ref _commands[index];

    /// <summary>
    /// The visible part of canvas space this frame (the reference canvas grown to the window's shape); the
    /// renderer draws exactly this rectangle. Set by the engine before each draw.
    /// </summary>
    public RectF View { get; set; } = Canvas.Reference;

    /// <summary>The clip in force for commands added now (the whole view when none).</summary>
    public RectF CurrentClip => _clipDepth == 0 ? View : _clips[_clipDepth - 1];

    public int ClipDepth => _clipDepth;

    /// <summary>Empties the list for a new frame (keeps its storage).</summary>
    public void Clear()
    {
        // Drop references so disposed textures and old strings are not kept alive by a stale slot.
        Array.Clear(_commands, 0, Count);
        Count = 0;
        PointCount = 0;
        _clipDepth = 0;
    }

    /// <summary>Appends a blank command of <paramref name="kind"/> and returns it for filling in.</summary>
    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[Count++];
        c = default;
        c.Kind = kind;
        c.Color = Color4.White;
        c.BorderScale = 1;
        c.FillAmount = 1;
        c.Pivot = new Vector2(0.5f, 0.5f);
        return ref c;
    }

    /// <summary>A textured quad (source rect in texture pixels) with tint, pivot and rotation.</summary>
    public ref DrawCommand AddSprite(TextureHandle texture, RectF source, RectF dest, Color4 tint, float rotation = 0, Vector2 pivot = default)
    {
        ref var c = ref Add(DrawKind.Sprite);
        c.Texture = texture;
        c.Source = source;
        c.Dest = dest;
        c.Color = tint;
        c.Rotation = rotation;
        c.Pivot = pivot;
        return ref c;
    }

    /// <summary>A solid rectangle.</summary>
    public ref DrawCommand AddRect(RectF dest, Color4 color, float rotation = 0, Vector2 pivot = default)
    {
        ref var c = ref Add(DrawKind.Rect);
        c.Dest = dest;
        c.Color = color;
        c.Rotation = rotation;
        c.Pivot = pivot;
        return ref c;
    }

    /// <summary>One line of text from the first <paramref name="count"/> of <paramref name="chars"/> (read when the list is drawn, so kept unchanged until then).</summary>
    public ref DrawCommand AddText(FontHandle? font, char[] chars, int count, float size, Color4 color, RectF box, HAlign h = HAlign.Left, VAlign v = VAlign.Top, float spacing = 0)
    {
        ref var c = ref AddText(font, (string?)null!, size, color, box, h, v, spacing);
        c.Chars = chars;
        c.CharCount = count;
        return ref c;
    }

    /// <summary>One line of text aligned inside <paramref name="box"/>.</summary>
    public ref DrawCommand AddText(FontHandle? font, string text, float size, Color4 color, RectF box, HAlign h = HAlign.Left, VAlign v = VAlign.Top, float spacing = 0)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Font = font;
        c.Text = text;
        c.FontSize = size;
        c.Color = color;
        c.Dest = box;
        c.HAlign = h;
        c.VAlign = v;
        c.Spacing = spacing;
        return ref c;
    }

    /// <summary>A polyline through <paramref name="points"/> (copied into the list).</summary>
    public ref DrawCommand AddPolyline(ReadOnlySpan<Vector2> points, float width, Color4 color, bool closed = false)
    {
        while (PointCount + points.Length > _points.Length) Array.Resize(ref _points, _points.Length * 2);
        points.CopyTo(_points.AsSpan(PointCount));
        ref var c = ref Add(DrawKind.Polyline);
        c.PointStart = PointCount;
        c.PointCount = points.Length;
        c.LineWidth = width;
        c.Color = color;
        c.Closed = closed;
        PointCount += points.Length;
        return ref c;
    }

    /// <summary>Starts clipping to <paramref name="rect"/> intersected with the current clip. Pair with <see cref="PopClip"/>.</summary>
    public void PushClip(RectF rect)
    {
        var clip = RectF.Intersect(CurrentClip, rect);
        if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipDepth++] = clip;
        Add(DrawKind.PushClip).Dest = clip;
    }

    /// <summary>Ends the innermost clip; an unmatched pop is ignored.</summary>
    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        ref var c = ref Add(DrawKind.PopClip);
        c.Unclipped = _clipDepth == 0;
        c.Dest = CurrentClip;
    }
}
