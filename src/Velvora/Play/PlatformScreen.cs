/*
 * Builds a small scene in code that exercises images, materials, clipping, labels and input.
 * Register ties a builder to SceneName, and Build then creates the objects and sets their starting
 * look and position. Motion comes from components attached along the way: Bob moves the symbols,
 * FillLoop runs the timer, and PlatformStatus writes the info line and answers the button. Those
 * components look up or receive what they work on, so Build must finish wiring them before they
 * start. A sprite that cannot be found is replaced by a plain colour, so the screen also works
 * without assets.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;
using Velvora.Engine.Scene;
using Velvora.Engine.Scenes;
using Velvora.Engine.Widgets;

namespace Velvora.Play;

/// <summary>
/// The platform's own first screen, shown until the game's start replaces it in <see cref="GameEntry"/>: the name,
/// version, frame rate, window and canvas size, moving sprites with each material, a filling timer, a win-line
/// style polyline, and a button that reacts to the pointer and to Space/Enter. It is a check that the platform
/// works on this machine, and says so on screen.
/// </summary>
public static class PlatformScreen
{
    public const string SceneName = "PlatformScreen";

    // Designer values (layout units: origin at the centre, y up, 1920 × 1080).
    private static readonly Color4 Sky = Color4.FromHex("#120c3a");
    private static readonly Color4 Gold = Color4.FromHex("#f5c542");
    private static readonly Color4 Marble = Color4.FromHex("#e9e4f5");
    private static readonly Color4 Panel = Color4.FromHex("#1d1550cc");
    private const float TitleSize = 150, SubtitleSize = 38, InfoSize = 30, ButtonTextSize = 44;
    private static readonly Vector2 TitlePos = new(0, 380), SubtitlePos = new(0, 270);
    private static readonly Vector2 ReelPanelPos = new(0, 40), ReelPanelSize = new(1300, 300);
    /// <summary>
    /// SymbolGap runs from centre to centre, which leaves 250 - 230 = 20 units between neighbours.
    /// With the bob a symbol sweeps 230 + 2 × 26 = 282 units before tilt, inside the 300 high
    /// panel.
    /// </summary>
    private const float SymbolSize = 230, SymbolGap = 250, BobHeight = 26, BobSpeed = 2.2f;
    private static readonly Vector2 ButtonPos = new(0, -250), ButtonSize = new(460, 130);
    private static readonly Vector2 TimerPos = new(-760, -250);
    private const float TimerSize = 150, TimerPeriod = 3f;
    private static readonly Vector2 InfoPos = new(0, -470);
    /// <summary>
    /// Left to right order. The length drives the symbol and win-line positions, but the panel
    /// width and the divisor of the fallback colours are fixed for five.
    /// </summary>
    private static readonly string[] Symbols = ["symbol_01", "symbol_02", "symbol_03", "symbol_04", "symbol_05"];

    /// <summary>
    /// The lambda captures the context because the builder is handed the scene and engine alone.
    /// </summary>
    public static void Register(GameEngine engine, PlayContext context) =>
        engine.Scenes.Register(SceneName, (scene, e) => Build(scene, e, context));

    private static void Build(Scene scene, GameEngine engine, PlayContext context)
    {
        engine.ClearColor = Sky;
        var res = engine.Resources;

        var bg = scene.CreateObject("Background");
        bg.Rect.Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.Sprite = res.GetSprite("bg_night_temple");
        // Decorative images opt out of pointer hits, so they cannot take them from the button.
        bgImage.RaycastTarget = false;
        if (bgImage.Sprite == null) bgImage.Color = Sky;
        else bgImage.Color = new Color4(0.75f, 0.75f, 0.85f, 1);

        Text(scene.CreateObject("Title"), "Velvora", TitleSize, Gold, TitlePos, new Vector2(1400, 180), TextEffect.Outline);
        Text(scene.CreateObject("Subtitle"), "Platform check: the game itself is not part of this build yet", SubtitleSize, Marble, SubtitlePos, new Vector2(1700, 60), TextEffect.Shadow);

        // A clipped strip of symbols: each one bobs; the last two show the blur and grey materials.
        var panel = scene.CreateObject("Reels");
        panel.Rect.SizeDelta = ReelPanelSize;
        panel.Rect.AnchoredPosition = ReelPanelPos;
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = Panel;
        panelImage.RaycastTarget = false;
        panel.AddComponent<RectClip>();
        for (int i = 0; i < Symbols.Length; i++)
        {
            var o = panel.AddChild("Symbol" + (i + 1));
            o.Rect.SizeDelta = new Vector2(SymbolSize, SymbolSize);
            // Centres the row on the panel: for five symbols the factors -2 to 2 give x = -500,
            // -250, 0, 250, 500. Bob takes this position as its home when it starts.
            o.Rect.AnchoredPosition = new Vector2((i - (Symbols.Length - 1) * 0.5f) * SymbolGap, 0);
            var img = o.AddComponent<Image>();
            img.RaycastTarget = false;
            img.Sprite = res.GetSprite(Symbols[i]);
            // Without sprites the squares still differ, going from gold at i = 0 to marble at i =
            // 4.
            if (img.Sprite == null) img.Color = Color4.Lerp(Gold, Marble, i / 4f);
            if (i == Symbols.Length - 2) { img.Material = MaterialKind.Blur; img.BlurRadius = 24; }
            if (i == Symbols.Length - 1) img.Material = MaterialKind.Grey;
            var bob = o.AddComponent<Bob>();
            // Each symbol runs 0.7 radians ahead of the one to its left, so the row moves as a
            // wave.
            bob.Phase = i * 0.7f;
            bob.Height = BobHeight;
            bob.Speed = BobSpeed;
        }

        // A win-line style polyline across the strip.
        var line = panel.AddChild("WinLine");
        line.Rect.Stretch();
        var poly = line.AddComponent<PolylineRenderer>();
        poly.Color = Gold.WithAlpha(0.85f);
        poly.Width = 10;
        Span<Vector2> pts = stackalloc Vector2[Symbols.Length];
        // Same x as the symbols, with y alternating -60, 60, -60, 60, -60. The points are set
        // once, so the line stays still while the symbols bob.
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2((i - (Symbols.Length - 1) * 0.5f) * SymbolGap, i % 2 == 0 ? -60 : 60);
        poly.SetPoints(pts);

        var timer = scene.CreateObject("Timer");
        timer.Rect.SizeDelta = new Vector2(TimerSize, TimerSize);
        timer.Rect.AnchoredPosition = TimerPos;
        var timerImage = timer.AddComponent<Image>();
        timerImage.Sprite = res.GetSprite("chip_0");
        timerImage.Type = ImageType.Filled;
        timerImage.FillMethod = FillMethod.Radial360;
        timerImage.RaycastTarget = false;
        if (timerImage.Sprite == null) timerImage.Color = Gold;
        // FillLoop fetches the Image once in Awake and does nothing without one, so the Image is
        // added first. With a period of 3, 7.5 seconds gives 1.5 / 3, half full.
        timer.AddComponent<FillLoop>().Period = TimerPeriod;

        var button = scene.CreateObject("Button");
        button.Rect.SizeDelta = ButtonSize;
        button.Rect.AnchoredPosition = ButtonPos;
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = res.GetSprite("btn_gold");
        buttonImage.Type = ImageType.Sliced;
        if (buttonImage.Sprite == null) buttonImage.Color = Gold;
        var b = button.AddComponent<Button>();
        b.TargetGraphic = buttonImage;
        b.TintOnState = true;
        var buttonLabel = Text(button.AddChild("Label"), "Press me", ButtonTextSize, Color4.FromHex("#3a2200"), Vector2.Zero, ButtonSize, TextEffect.None);
        // Comes after Text, which writes a fixed size and position to the same rect.
        buttonLabel.Rect.Stretch();

        var info = scene.CreateObject("Info");
        // Starts empty; the first Update of PlatformStatus fills it in.
        var infoLabel = Text(info, "", InfoSize, Marble, InfoPos, new Vector2(1800, 110), TextEffect.Shadow);
        var status = info.AddComponent<PlatformStatus>();
        // These four properties have no usable default, and PlatformStatus reads Button in Start
        // and the others later, so all are set here.
        status.Context = context;
        status.Label = infoLabel;
        status.Button = b;
        status.ButtonLabel = buttonLabel;
    }

    private static Label Text(SceneObject o, string text, float size, Color4 color, Vector2 pos, Vector2 box, TextEffect effect)
    {
        o.Rect.SizeDelta = box;
        o.Rect.AnchoredPosition = pos;
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Effect = effect;
        l.BestFit = true;
        return l;
    }
}
