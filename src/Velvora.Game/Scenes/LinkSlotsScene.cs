using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.SceneManagement;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Scenes;

/// <summary>
/// Builds the slot scene "LinkSlotsScene": the night temple, the gold reel frame with its five columns, the spin
/// button, the win lines, the link overlays and anticipation lights, the effect pools, a plain HUD and the scene
/// root that ties them together. Every designer value of the scene is named at the top of this file (layout units
/// of the 1920 × 1080 reference canvas, y up, origin at the centre). The build yields its progress so it can
/// spread over a background load.
/// </summary>
public sealed partial class LinkSlotsScene : ISceneBuilder
{
    public const string SceneName = "LinkSlotsScene";

    // ---- machine ----
    public static readonly Vector2 MachinePosition = new(0, -30);
    public const float MachineScale = 0.84f;
    public const float CellPitch = 253f;
    public const float SymbolSize = 230f;
    public static readonly Vector2 ReelBackSize = new(1280, 776);
    public static readonly Vector2 FrameSize = new(1368, 864);
    public static readonly Vector2 CrestSize = new(720, 150);
    public static readonly Vector2 CrestPosition = new(0, 440);
    public static readonly Vector2 LinkTitlePosition = new(0, 440);
    public static readonly Vector2 LinkTitleSize = new(480, 120);
    public static readonly Vector2 LinkTitleTextPosition = new(165, 0);
    public const float LinkTitleFontSize = 64f;

    /// <summary>The anticipation lights' parent sits here relative to the reel centre (row 0 then lies at −467).</summary>
    public static readonly Vector2 LightsOrigin = new(0, 720);
    public static readonly Vector2 ColumnLightSize = new(253, 776);
    public static readonly Vector2 MoveLightSize = new(180, 180);
    public static readonly Vector2 HighlightSize = new(270, 270);
    public const int SparkBurst = 12;
    public const float SparkRate = 36f;
    public const float SparkSpread = 30f;
    public const float SparkSpeedMin = 180f;
    public const float SparkSpeedMax = 420f;
    public const float SparkLifeMin = 0.7f;
    public const float SparkLifeMax = 1.6f;
    public const float SparkStartSize = 26f;
    public const float SparkEndSize = 6f;
    public static readonly Color4 SparkColor = new(1f, 0.85f, 0.4f, 1f);

    // ---- reel motion ----
    public const float StartAniTime = 0.22f;
    public const float StartScale = 60f;
    public const float EndAniTime = 0.28f;
    public const float EndScale = 42f;

    /// <summary>The column lifts a little, then drops into the run (0 at both ends).</summary>
    public static AnimationCurve StartCurve() => AnimationCurve.Smooth((0f, 0f), (0.45f, -1f), (1f, 0f));

    /// <summary>The settle: overshoots below the rows, springs back above them, comes to rest.</summary>
    public static AnimationCurve EndCurve() => AnimationCurve.Smooth((0f, 0f), (0.3f, 1f), (0.65f, -0.35f), (1f, 0f));

    // ---- cells ----
    public static readonly Color4 VeilColor = new(0.02f, 0.02f, 0.08f, 0.62f);

    // ---- win lines ----
    public const float LineWidth = 10f;
    public const float LineGlowWidth = 30f;
    public const float LineGlowAlpha = 0.35f;

    public static readonly Color4[] LinePalette =
    {
        new(1f, 0.84f, 0.3f), new(0.45f, 0.85f, 1f), new(1f, 0.45f, 0.7f), new(0.55f, 1f, 0.55f),
        new(0.85f, 0.6f, 1f), new(1f, 0.62f, 0.3f), new(0.4f, 1f, 0.9f), new(1f, 1f, 0.6f),
    };

    // ---- spin button ----
    public static readonly Vector2 SpinButtonPosition = new(800, -290);
    public const float SpinButtonSize = 250f;
    public const float AutoRingSize = 306f;
    public static readonly Vector2 AutoLabelPosition = new(0, -170);
    public static readonly Vector2 AutoLabelSize = new(150, 56);
    // the bubble sits a little left of the button so its right edge stays inside the screen; the arrow keeps to the button
    public static readonly Vector2 GuidePosition = new(-45, 250);
    public static readonly Vector2 GuideBubbleSize = new(380, 130);
    public static readonly Vector2 GuideArrowPosition = new(45, -105);
    public static readonly Vector2 GuideArrowSize = new(120, 150);
    public const float AutoRingSpeed = 90f;

    // ---- background ----
    public static readonly Color4 ClearColor = new(0.02f, 0.02f, 0.07f);

    /// <summary>The scene's root after the last build (for hosts and tests).</summary>
    public static GameManager? LastRoot { get; private set; }

    public IEnumerable<float> Build(Scene scene, GameEngine engine)
    {
        var res = engine.Resources;
        engine.ClearColor = ClearColor;
        var background = scene.CreateObject("Background");
        background.Rect.Stretch();
        background.AddComponent<CanvasScaler>();
        background.AddComponent<DeviceAdapter>();
        Img(background, res.GetSprite("bg_night_temple")).Cover = true;
        var stormFlash = HudBuilder.BuildBackground(scene, engine);

        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        // Nothing below wakes before every reference is set.
        canvas.SetActive(false);
        var root = Child(canvas, "GameManager");
        root.Rect.Stretch();
        var gm = root.AddComponent<GameManager>();
        gm.spriteManager = BuildSprites(root.AddComponent<SpriteManager>(), res);
        var poolObject = Child(canvas, "Pool");
        gm.gamePoolManager = poolObject.AddComponent<GamePoolManager>();
        gm.effectManager = BuildEffects(root.AddComponent<EffectManager>(), res);
        yield return 0.3f;

        var machine = BuildMachine(canvas, gm, res);
        BuildSpinButton(canvas, gm, res);
        var collect = BuildLinkCollect(machine, res);
        poolObject.SetAsLastSibling();
        yield return 0.6f;

        gm.uIController = HudBuilder.BuildHud(scene, engine, stormFlash);
        var animators = AnimatorsBuilder.Build(scene, engine);
        animators.link = collect;
        gm.animatorManager = animators;
        HudBuilder.BuildWindows(scene, engine, gm.uIController);
        yield return 0.9f;

        var top = scene.CreateObject("Overlay");
        top.Rect.Stretch();
        gm.loadingServer = LoadingServer.Build(top, res);
        ReconnectIndicator.Build(engine, top);
        canvas.SetActive(true);
        LastRoot = gm;
        yield return 1f;
    }

    /// <summary>Registers the builder under <see cref="SceneName"/>.</summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneName, static () => new LinkSlotsScene());

    // ---- helpers ----

    internal static SceneObject Child(SceneObject parent, string name) => new(name, parent);

    internal static Image Img(SceneObject o, Sprite? sprite, Vector2? size = null, bool raycast = false)
    {
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = raycast;
        if (size is { } s) o.Rect.SizeDelta = s;
        else if (sprite is not null && o.Rect.AnchorMin == o.Rect.AnchorMax) o.Rect.SizeDelta = sprite.Size;
        return img;
    }

    internal static Label Text(SceneObject o, string text, float size, Color4 color, Vector2 box)
    {
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.BestFit = true;
        l.Effect = Velvora.Engine.Widgets.TextEffect.Outline;
        l.EffectColor = new Color4(0.08f, 0.03f, 0.12f, 0.9f);
        o.Rect.SizeDelta = box;
        return l;
    }
}
