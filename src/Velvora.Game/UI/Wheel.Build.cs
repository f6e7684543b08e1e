/*
 * Builds the wheel window's object tree and hands the wheel the references that its spin, preview
 * and refresh code works on. Create makes the hidden window and stacks the art from back to front.
 * BuildSlots hangs the prize slots on the disc so that they turn with it, and BuildInfo lays out
 * the level, caption and progress labels beside it. Labels start with placeholder text and slots
 * start empty, until OnShow refreshes them for the current level.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

public sealed partial class Wheel
{
    // ---- designer values (layout units; the wheel art is drawn at WheelScale) ----
    public static readonly Vector2 WindowSize = new(1560, 980);
    public static readonly Vector2 WheelCenter = new(-270, -45);
    /// <summary>
    /// Bounded by the window: the stand's lower edge lies at -45 - (430 + 130) * 0.74 = -459.4, and
    /// half the window height is 490. The rim's right edge, -270 + 500 * 0.74 = 100, must also stay
    /// left of the info panel, which begins at 450 - 280 = 170.
    /// </summary>
    public const float WheelScale = 0.74f;
    public const float DiscSize = 880;
    public const float RimSize = 1000;
    public const float HubSize = 280;
    public static readonly Vector2 PointerSize = new(150, 190);
    public static readonly Vector2 StandSize = new(700, 260);

    /// <summary>Distance of the pointer's tip from the disc centre, in disc units.</summary>
    public const float PointerTip = 408;

    /// <summary>Distance of the stand's centre below the disc centre, in disc units.</summary>
    public const float StandDrop = 430;

    /// <summary>
    /// Tied to the 45 degree step in BuildSlots and StopAngle, and to the prize lists: UpdateSlots
    /// rejects a list whose length differs from the number of slots.
    /// </summary>
    public const int SlotCount = 8;
    /// <summary>
    /// In disc units: a slot's outer edge is at 290 + 115 = 405, just inside the pointer's tip at
    /// 408.
    /// </summary>
    public const float SlotRadius = 290;
    public static readonly Vector2 SlotSize = new(190, 230);
    public static readonly Vector2 SlotImagePos = new(0, 42);
    public static readonly Vector2 SlotTextPos = new(0, -62);
    public static readonly Vector2 SlotTextSize = new(180, 60);
    public const float SlotFont = 44;

    public static readonly Vector2 InfoPos = new(450, -10);
    public static readonly Vector2 InfoSize = new(560, 640);
    public static readonly Vector2 BannerPos = new(400, 220);
    public static readonly Vector2 BannerSize = new(380, 110);
    public static readonly Vector2 NextPos = new(650, 220);
    public static readonly Vector2 CaptionPos = new(450, 40);
    public static readonly Vector2 ProgressPos = new(450, -60);
    public const float LevelFont = 60;
    public const float ProgressFont = 72;

    private static readonly Color4 MissingDisc = new(0.12f, 0.14f, 0.42f);
    private static readonly Color4 MissingHub = new(0.85f, 0.62f, 0.2f);

    /// <summary>Builds the wheel window under <paramref name="layer"/>, hidden.</summary>
    public static Wheel Create(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("Wheel");
        o.SetActive(false);
        var w = o.AddComponent<Wheel>();
        var content = WindowFrame.Build(engine, w, "lucky_wheel", WindowSize, onClose: w.Close);
        w.close = content.Find("Close");
        w.moneySprite = UiKit.Sprite(engine, "icon_money");
        w.chipsSprite = UiKit.Sprite(engine, "icon_chips");
        w.lifeSprite = UiKit.Sprite(engine, "icon_life");

        // Back to front: the stand, the turning disc, the rim over its edge, the pointer, the hub with the button.
        Piece(engine, content, "Stand", "wheel_stand", WheelCenter + new Vector2(0, -StandDrop * WheelScale), StandSize, null);
        var disc = Piece(engine, content, "Disc", "wheel_disc", WheelCenter, new Vector2(DiscSize, DiscSize), MissingDisc);
        // The wheel's content field is the disc, not the window content held in the local of that
        // name. Rotating it carries the slots along, while the rim, pointer and hub are its
        // siblings and stay still.
        w.content = disc.Object.Rect;
        BuildSlots(disc.Object, w);

        w.rimSprite = UiKit.Sprite(engine, "wheel_rim");
        w.rimLitSprite = UiKit.Sprite(engine, "wheel_rim_lit");
        w.rim = Piece(engine, content, "Rim", "wheel_rim", WheelCenter, new Vector2(RimSize, RimSize), null);

        var pointer = Piece(engine, content, "Pointer", "wheel_pointer", WheelCenter + new Vector2(0, PointerTip * WheelScale), PointerSize, UiKit.Gold);
        // Tip down: the rectangle hangs above its pivot at the tip.
        pointer.Object.Rect.Pivot = new Vector2(0.5f, 0);

        var hub = UiKit.Button(content, "Spin", UiKit.Sprite(engine, "wheel_hub"), WheelCenter, w.Spin, new Vector2(HubSize, HubSize));
        // UiKit.Button does not scale, unlike Piece, so the hub and its caption are brought to the
        // wheel's scale here.
        hub.Object.Rect.UniformScale = WheelScale;
        var hubImage = hub.Object.GetComponent<Image>()!;
        if (hubImage.Sprite is null) hubImage.Color = MissingHub;
        w.spin = hubImage;
        var spinText = UiKit.Text(hub.Object, "Text", Localization.GetString("spin") ?? "SPIN", new Vector2(0, -4), new Vector2(200, 80), 64, UiKit.Ivory);
        spinText.Object.AddComponent<LocalizedText>().key = "spin";

        BuildInfo(engine, content, w);
        return w;
    }

    /// <summary>A piece of wheel art at the wheel's scale; a missing sprite draws <paramref name="missing"/> (or nothing).</summary>
    private static Image Piece(GameEngine engine, SceneObject parent, string name, string sprite, Vector2 pos, Vector2 size, Color4? missing)
    {
        var img = UiKit.Image(parent, name, UiKit.Sprite(engine, sprite), pos, size);
        img.Object.Rect.UniformScale = WheelScale;
        if (img.Sprite is null) img.Color = missing ?? Color4.Clear;
        return img;
    }

    /// <summary>
    /// Slot i sits at (45·i − 180)° on the disc, its top towards the rim: with the disc at 270 − 45·i it stands
    /// upright under the pointer.
    /// </summary>
    private static void BuildSlots(SceneObject disc, Wheel w)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            float deg = 45f * i - 180f;
            float rad = deg * MathF.PI / 180f;
            var slot = UiKit.Node(disc, "Slot" + i, new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * SlotRadius, SlotSize);
            // The minus 90 turns the slot's top, its +Y side, outwards. Slot 2 has deg -90, so it
            // sits at (0, -290) rotated by -180; with the disc at StopAngle(2) = 180 it is at the
            // top with rotation 0.
            slot.Rect.LocalRotation = deg - 90f;
            // FillSlot finds both children by name, and shows the image only when the prize type
            // has a sprite.
            UiKit.Image(slot, "Image", null, SlotImagePos).Object.SetActive(false);
            var text = UiKit.Text(slot, "Text", "", SlotTextPos, SlotTextSize, SlotFont, UiKit.Ivory);
            text.EffectDistance = new Vector2(3, 3);
            // The position in this list is the prize index that StopAngle takes, so slots must be
            // added in order.
            w.childs.Add(slot.Rect);
        }
    }

    private static void BuildInfo(GameEngine engine, SceneObject content, Wheel w)
    {
        UiKit.Image(content, "Info", UiKit.Sprite(engine, "panel_inner"), InfoPos, InfoSize, sliced: true);
        var banner = UiKit.Image(content, "Level", UiKit.Sprite(engine, "wheel_level_banner"), BannerPos, BannerSize, sliced: true);
        w.level = UiKit.Text(banner.Object, "Text", "LV 0", new Vector2(0, 4), BannerSize - new Vector2(120, 30), LevelFont, UiKit.Gold);
        var next = UiKit.Button(content, "Next", UiKit.Sprite(engine, "wheel_next"), NextPos, w.NextLevel, new Vector2(130, 130));
        if (next.Object.GetComponent<Image>() is { Sprite: null } nextImage) nextImage.Color = new Color4(0.45f, 0.25f, 0.7f);
        w.nextLevel = next.Object;

        var caption = UiKit.Text(content, "Caption", Localization.GetString("spin_upper") ?? "Spins", CaptionPos, new Vector2(480, 60), 44, UiKit.Ivory);
        // SetProgress switches this key to show the countdown caption and back. It skips the
        // refresh when the key already matches, so the first text and the first key must agree.
        caption.Object.AddComponent<LocalizedText>().key = "spin_upper";
        w.description = caption;
        w.progress = UiKit.Text(content, "Progress", "(0/0)", ProgressPos, new Vector2(480, 100), ProgressFont, UiKit.Gold);
    }
}
