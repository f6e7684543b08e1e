/*
 * Assembles the loading screen's object tree and hands its moving parts to the components that
 * drive them. Build makes the splash object first, then a canvas whose "Loading" child carries the
 * Loading component; the bar, fill, labels and animation rect go into that component's fields as
 * they are made. BuildAnimation adds the glow and the coin, each with its own Animator and clip,
 * and lists both in a LoadingAnimation. Sprites come from the engine's resources, and the
 * background, fill and coin get a plain colour when their sprite is null.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Animation;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.SceneManagement;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.UI;

namespace Velvora.Game.Scenes;

/// <summary>
/// Builds "LinkLoadScene": the night-temple loading screen with its title, a turning gold coin in a pulsing glow
/// above the loading bar, the bar (trough and gold fill), the percentage and the version; plus the splash and the
/// toast view's template. Every designer value is named here.
/// </summary>
public sealed class LinkLoadSceneBuilder : ISceneBuilder
{
    // ---- designer values (layout units of the 1920 × 1080 reference) ----
    public const string BackgroundSprite = "bg_loading";
    public static readonly Color4 BackgroundFallback = new(0.04f, 0.03f, 0.12f, 1f);

    public const string TroughSprite = "bar_bg";
    public const string FillSprite = "bar_fill_gold";
    public static readonly Vector2 BarSize = new(1240, 56);
    /// <summary>
    /// Taken off on every side, so the fill measures 1240 − 20 by 56 − 20, that is 1220 × 36.
    /// </summary>
    public static readonly Vector2 FillInset = new(10, 10);
    public static readonly Color4 FillFallback = new(0.96f, 0.76f, 0.26f, 1f);
    public const float PercentFontSize = 32f;
    /// <summary>
    /// Half the bar's width plus 90 gives x = 710. Static initialisers run in textual order, so
    /// BarSize must stay declared above this line; below it, BarSize would still be zero here and
    /// the offset would come out as 90.
    /// </summary>
    public static readonly Vector2 PercentOffset = new(BarSize.X / 2 + 90, 0);
    public static readonly Color4 PercentColor = new(1f, 0.95f, 0.8f, 1f);
    public const float StatusFontSize = 36f;
    public static readonly Vector2 StatusOffset = new(0, 72);
    public static readonly Color4 StatusColor = new(0.93f, 0.9f, 1f, 1f);

    /// <summary>
    /// The loading screen scales the animation's object by (w ÷ 1280 × 100, h ÷ 720 × 100): its units are 100 to a unit of
    /// a 1280 × 720 screen. The art inside is scaled back by this, so its sizes and position read in 1280 × 720 units.
    /// </summary>
    public const float AnimationUnit = 0.01f;
    /// <summary>Where the animation sits, in 1280 × 720 units from the screen's centre: a medallion at the bar's left end.</summary>
    public static readonly Vector2 AnimationPosition = new(-460, -290);
    public const string CoinFramePrefix = "coin_";
    public const int CoinFrameCount = 8;
    public const float CoinTurnSeconds = 0.8f;
    public static readonly Vector2 CoinSize = new(72, 72);
    public const string GlowSprite = "glow";
    public static readonly Vector2 GlowSize = new(170, 170);
    public static readonly Color4 GlowColor = new(1f, 0.82f, 0.38f, 0.85f);
    public const float GlowPulseSeconds = 1.6f;
    public const float GlowPulseLow = 0.85f;
    public const float GlowPulseHigh = 1.15f;

    public const float VersionFontSize = 26f;
    public static readonly Vector2 VersionMargin = new(28, 18);
    public static readonly Color4 VersionColor = new(0.82f, 0.84f, 0.95f, 0.8f);

    /// <summary>Height ÷ width above which the interface matches the screen's width (squarer than 16 : 9), else its height.</summary>
    public const float WideRatio = 9f / 16f;

    /// <summary>
    /// An iterator: nothing is built until the caller starts enumerating, and then the whole scene
    /// is built in the first step, because no value is yielded.
    /// </summary>
    public IEnumerable<float> Build(Scene scene, GameEngine engine)
    {
        var res = engine.Resources;

        var splash = scene.CreateObject("Splash").AddComponent<Splash>();
        splash.toastTemplate = new ObjectTemplate(Toast.BuildPrototype(res));

        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        var scaler = canvas.AddComponent<CanvasScaler>();
        var window = engine.Backend.Window;
        // A value of 0 matches the width and 1 the height. A 1024 × 768 window gives 0.75, above
        // 0.5625, so 0; 1920 × 1080 gives exactly 0.5625, which is not above it, so 1. The width
        // test keeps a zero-width window out of the division and sends it to 1. The window is read
        // once, while the scene is built.
        scaler.MatchWidthOrHeight = window.Width > 0 && (float)window.Height / window.Width > WideRatio ? 0f : 1f;

        var bg = canvas.AddChild("Background");
        bg.Rect.Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.Sprite = res.GetSprite(BackgroundSprite);
        bgImage.Cover = true;
        // The colour is changed only without a sprite, since it would otherwise tint the picture.
        if (bgImage.Sprite is null) bgImage.Color = BackgroundFallback;

        var root = canvas.AddChild("Loading");
        root.Rect.Stretch();
        var loading = root.AddComponent<Loading>();

        // This is the outer object, the one the loading screen rescales. The art sits one level
        // below, so its own counter-scale is not overwritten.
        loading.animator = BuildAnimation(root, res).Rect;

        // Percent and Status are children of the bar, so they follow it when it is moved through
        // progressBar. No position is set here.
        var bar = root.AddChild("ProgressBar");
        bar.Rect.SizeDelta = BarSize;
        var trough = bar.AddComponent<Image>();
        trough.Sprite = res.GetSprite(TroughSprite);
        trough.Type = ImageType.Sliced;
        trough.RaycastTarget = false;
        var fillObj = bar.AddChild("Fill");
        fillObj.Rect.SizeDelta = BarSize - FillInset * 2;
        var fill = fillObj.AddComponent<Image>();
        fill.Sprite = res.GetSprite(FillSprite);
        if (fill.Sprite is null) fill.Color = FillFallback;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty, in step with the "0%" the percentage label is given below.
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        loading.progressBar = bar.Rect;
        loading.pro = fill;

        var pct = bar.AddChild("Percent");
        pct.Rect.AnchoredPosition = PercentOffset;
        pct.Rect.SizeDelta = new Vector2(140, PercentFontSize * 1.4f);
        var pctLabel = pct.AddComponent<Label>();
        pctLabel.FontSize = PercentFontSize;
        pctLabel.Color = PercentColor;
        pctLabel.Effect = TextEffect.Shadow;
        pctLabel.Text = "0%";
        loading.percent = pctLabel;

        var status = bar.AddChild("Status");
        status.Rect.AnchoredPosition = StatusOffset;
        status.Rect.SizeDelta = new Vector2(BarSize.X, StatusFontSize * 1.4f);
        var statusLabel = status.AddComponent<Label>();
        statusLabel.FontSize = StatusFontSize;
        statusLabel.Color = StatusColor;
        statusLabel.Effect = TextEffect.Shadow;
        // Status and version labels are handed over without text; only the percentage has a
        // starting value.
        loading.status = statusLabel;

        var version = root.AddChild("Version");
        // Anchor and pivot are both the lower-right corner, so the margin is the true gap from the
        // screen's edges: the label's right edge lies 28 units in and its bottom edge 18 units up.
        version.Rect.Anchor = new Vector2(1, 0);
        version.Rect.Pivot = new Vector2(1, 0);
        version.Rect.AnchoredPosition = new Vector2(-VersionMargin.X, VersionMargin.Y);
        version.Rect.SizeDelta = new Vector2(480, VersionFontSize * 1.4f);
        var versionLabel = version.AddComponent<Label>();
        versionLabel.FontSize = VersionFontSize;
        versionLabel.Color = VersionColor;
        versionLabel.HAlign = HAlign.Right;
        loading.version = versionLabel;
        // Needed to make the method an iterator, as it has no other yield.
        yield break;
    }

    /// <summary>
    /// Returns the outer "Animator" object. On a 1280 × 720 screen its scale of 100 times the art's
    /// 0.01 gives 1, and the art's position of (−4.6, −2.9) comes out as (−460, −290). Change
    /// AnimationUnit in both uses or the art shifts or changes size.
    /// </summary>
    private static SceneObject BuildAnimation(SceneObject parent, ResourceLoader res)
    {
        var animator = parent.AddChild("Animator");
        animator.Rect.SizeDelta = Vector2.Zero;
        var art = animator.AddChild("Art");
        art.Rect.UniformScale = AnimationUnit;
        // The animator's own units are 100 to a 1280 × 720 unit, as its scale from the loading screen assumes.
        art.Rect.AnchoredPosition = AnimationPosition * AnimationUnit;
        art.Rect.SizeDelta = Vector2.Zero;

        var glow = art.AddChild("Glow");
        glow.Rect.SizeDelta = GlowSize;
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = res.GetSprite(GlowSprite);
        glowImage.Color = GlowColor;
        glowImage.RaycastTarget = false;
        var pulse = glow.AddComponent<Animator>();
        pulse.UseRealTime = true;
        // Scale runs 0.85, 1.15, 0.85 and alpha 0.51, 0.85, 0.51. Both end on the value they start
        // from, so a repeat joins without a jump.
        pulse.Add(new AnimationClip("pulse", GlowPulseSeconds, defaultPlayCount: 0)
        {
            Scale = Curve(GlowPulseLow, GlowPulseHigh, GlowPulseLow),
            Alpha = Curve(GlowColor.A * 0.6f, GlowColor.A, GlowColor.A * 0.6f),
        });

        var coin = art.AddChild("Coin");
        coin.Rect.SizeDelta = CoinSize;
        var coinImage = coin.AddComponent<Image>();
        coinImage.RaycastTarget = false;
        coinImage.PreserveAspect = true;
        // Looks up coin_0 to coin_7 and skips any that are missing, so the list may be shorter
        // than CoinFrameCount while the turn still lasts 0.8 s. With none found the coin is a
        // plain gold shape and the clip gets null frames.
        var frames = new List<Sprite>();
        for (int i = 0; i < CoinFrameCount; i++)
            if (res.GetSprite(CoinFramePrefix + i) is { } s) frames.Add(s);
        // The first frame is set directly, so the coin has a picture before its clip plays.
        coinImage.Sprite = frames.Count > 0 ? frames[0] : null;
        if (coinImage.Sprite is null) coinImage.Color = FillFallback;
        var turn = coin.AddComponent<Animator>();
        turn.UseRealTime = true;
        turn.Add(new AnimationClip("turn", CoinTurnSeconds, defaultPlayCount: 0) { Frames = frames.Count > 0 ? frames.ToArray() : null });

        var play = animator.AddComponent<LoadingAnimation>();
        // The two arrays are matched by position, and each name must equal the name of the clip
        // added to that animator above. Add or reorder entries in both together.
        play.parts = [pulse, turn];
        play.names = ["pulse", "turn"];
        return animator;
    }

    /// <summary>
    /// Keys at 0, 0.5 and 1; passing the same start and end gives a there-and-back curve that peaks
    /// halfway.
    /// </summary>
    private static AnimationCurve Curve(float start, float middle, float end) => AnimationCurve.Smooth((0, start), (0.5f, middle), (1, end));
}
