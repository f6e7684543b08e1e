using System.Numerics;
using System.Text;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Timing;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Headless;

/// <summary>
/// Runs the engine without a window: a virtual clock advanced by <see cref="Step"/> per frame (as fast as the machine
/// allows, or paced to the wall clock with <see cref="PaceToWallClock"/>), pointer injection by object path, and a
/// readable view of what is on screen. Used by tests and the auto-player; main thread only.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ManualClock _clock = new();
    private bool _disposed;

    /// <param name="windowWidth">Window size in pixels; 1920 × 1080 unless a shape is asked for.</param>
    public HeadlessHost(string? assetRoot = null, float step = 1f / 60f, int windowWidth = Canvas.Width, int windowHeight = Canvas.Height)
    {
        Step = step;
        Window = new HeadlessWindow();
        Graphics = new HeadlessGraphics();
        Input = new HeadlessInput();
        Audio = new HeadlessAudioDevice();
        Window.Open("Velvora (headless)", windowWidth, windowHeight);
        var backend = new Backend(Window, Graphics, Input, Audio);
        Engine = new GameEngine(backend, _clock, new ResourceLoader(Graphics, Audio, assetRoot));
    }

    public GameEngine Engine { get; }
    public HeadlessWindow Window { get; }
    public HeadlessGraphics Graphics { get; }
    public HeadlessInput Input { get; }
    public HeadlessAudioDevice Audio { get; }

    /// <summary>Seconds of virtual time per frame.</summary>
    public float Step { get; set; }

    /// <summary>Sleep between frames so virtual time keeps pace with the wall clock (for watching or real servers).</summary>
    public bool PaceToWallClock { get; set; }

    /// <summary>Runs one frame after advancing the clock by <see cref="Step"/> (the first frame has no delta).</summary>
    public void Frame()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Engine.Time.FrameCount > 0) _clock.Advance(Step);
        Engine.RunFrame();
        if (PaceToWallClock)
        {
            var left = Step - System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        }
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of virtual time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Step));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame); false after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    // ---- finding things ----

    /// <summary>An object by path from a root of any loaded scene ("Canvas/Content/Rect"); none when missing.</summary>
    public SceneObject? Find(string path)
    {
        var s = Engine.Scenes;
        foreach (var scene in s.Loaded)
        {
            var o = scene.Find(path);
            if (o != null) return o;
        }
        return s.Persistent.Find(path);
    }

    public SceneObject Require(string path) => Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    /// <summary>True when the object exists and is active in the hierarchy.</summary>
    public bool IsActive(string path) => Find(path) is { ActiveInHierarchy: true };

    /// <summary>The text of the label on (or under) the object; none when there is none.</summary>
    public string? TextOf(string path) => Find(path)?.GetComponentInChildren<Label>(includeInactive: true)?.Text;

    /// <summary>The sprite name of the image on the object; none when there is none.</summary>
    public string? SpriteOf(string path) => Find(path)?.GetComponent<Image>()?.Sprite?.Name;

    /// <summary>
    /// The box around the object's (scaled, turned) rectangle in canvas pixels (y down), as drawn; compare with
    /// <see cref="GameEngine.View"/>.
    /// </summary>
    public static RectF CanvasRectOf(SceneObject o)
    {
        var m = o.Rect.WorldMatrix;
        var r = o.Rect.LocalRect;
        Span<Vector2> corners = [new(r.X, r.Y), new(r.Right, r.Y), new(r.X, r.Bottom), new(r.Right, r.Bottom)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = DrawContext.WorldToCanvas(Vector2.Transform(c, m));
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Canvas point (pixels, y down) at the centre of the object's rectangle.</summary>
    public Vector2 CanvasCenterOf(SceneObject o) => DrawContext.WorldToCanvas(o.Rect.WorldCenter);

    // ---- pointer ----

    /// <summary>Moves the pointer (canvas pixels); takes effect in the next frame.</summary>
    public void MovePointer(Vector2 canvas) => Input.PointerPosition = canvas;

    /// <summary>Presses at the object's centre and runs one frame.</summary>
    public void Press(string path)
    {
        MovePointer(CanvasCenterOf(Require(path)));
        Input.PrimaryDown = true;
        Frame();
    }

    /// <summary>Releases the pointer where it is and runs one frame.</summary>
    public void Release()
    {
        Input.PrimaryDown = false;
        Frame();
    }

    /// <summary>A tap: press at the object's centre (one frame), release (one frame).</summary>
    public void Click(string path)
    {
        Press(path);
        Release();
    }

    /// <summary>Types text into the focused field (delivered next frame) and runs one frame.</summary>
    public void Type(string text)
    {
        Input.Type(text);
        Frame();
    }

    public void PressKey(Key key)
    {
        Input.PressKey(key);
        Frame();
    }

    // ---- screen view ----

    /// <summary>
    /// One line per active object, indented by depth: name, then [sprite], "text", and flags for buttons.
    /// Inactive objects are left out.
    /// </summary>
    public string Dump()
    {
        var sb = new StringBuilder();
        foreach (var scene in Engine.Scenes.Loaded)
        {
            sb.Append("# ").AppendLine(scene.Name);
            foreach (var r in scene.Roots) DumpObject(sb, r, 0);
        }
        if (Engine.Scenes.Persistent.Roots.Count > 0)
        {
            sb.Append("# ").AppendLine(Engine.Scenes.Persistent.Name);
            foreach (var r in Engine.Scenes.Persistent.Roots) DumpObject(sb, r, 0);
        }
        return sb.ToString();
    }

    private static void DumpObject(StringBuilder sb, SceneObject o, int depth)
    {
        if (!o.ActiveInHierarchy) return;
        sb.Append(' ', depth * 2).Append(o.Name);
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case Image { Sprite: { } s }: sb.Append(" [").Append(s.Name).Append(']'); break;
                case Label l when l.Text.Length > 0: sb.Append(" \"").Append(l.Text.Replace("\n", "\\n")).Append('"'); break;
                case Button b: sb.Append(b.IsInteractable() ? " (button)" : " (button, disabled)"); break;
                case InputField f: sb.Append(" (input \"").Append(f.Text).Append("\")"); break;
            }
        }
        sb.AppendLine();
        foreach (var ch in o.Children) DumpObject(sb, ch, depth + 1);
    }

    /// <summary>Texts of every text run drawn in the last frame, in draw order.</summary>
    public List<string> DrawnTexts()
    {
        var list = new List<string>();
        foreach (ref readonly var c in Graphics.LastFrame)
            if (c.Kind == DrawKind.Text && c.Text != null) list.Add(c.Text);
        return list;
    }

    /// <summary>
    /// Ends the session: every scene is destroyed (pending loads abandoned, loaded scenes, then the kept-across-loads
    /// objects), so components run OnDisable and OnDestroy and let go of their static instances; then the engine
    /// shuts down and the window closes. A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Engine.Scenes.DestroyAll(); }
        finally
        {
            Engine.Shutdown();
            Window.Dispose();
        }
    }
}
