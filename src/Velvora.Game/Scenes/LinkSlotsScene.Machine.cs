/*
 * Builds the interactive part of the scene: the symbol sprite tables, the machine with its reels,
 * lines and lights, and the spin button. Each builder creates child objects, configures their
 * controllers and stores those on the GameManager or returns them for the caller to store. Build
 * runs all of this under an inactive canvas and activates it at the end, so references must be
 * assigned here before components wake. Cells, lines and highlights are made as templates, for the
 * controllers to use. Later siblings are drawn over earlier ones, so the order of creation is also
 * the layering.
 */
using System.Globalization;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Rendering;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Slots;

namespace Velvora.Game.Scenes;

public sealed partial class LinkSlotsScene
{
    private static SpriteManager BuildSprites(SpriteManager sm, ResourceLoader res)
    {
        // Starts at 1, so index 0 of both arrays is not filled. The index is the symbol's number
        // and also the number in its sprite name.
        for (int i = 1; i < SlotsSymbols.Count; i++)
        {
            string name = "symbol_" + i.ToString("00", CultureInfo.InvariantCulture);
            sm.slots[i] = res.GetSprite(name);
            sm.slotsBlur[i] = res.GetSprite(name + "_blur");
        }
        sm.freeSpin_ID = res.GetSprite("symbol_13_id");
        sm.freeSpin_ID_blur = res.GetSprite("symbol_13_id_blur");
        sm.effectBg = res.GetSprite("win_plate");
        sm.effectBorder = res.GetSprite("lock_border");
        sm.money = res.GetSprite("icon_money");
        sm.chips = res.GetSprite("icon_chips");
        sm.life = res.GetSprite("icon_life");
        return sm;
    }

    /// <summary>The machine: reel backing, the reels, win lines, lock overlays, anticipation lights, frame and crest.</summary>
    private static SceneObject BuildMachine(SceneObject canvas, GameManager gm, ResourceLoader res)
    {
        var machine = Child(canvas, "Machine");
        machine.Rect.LocalPosition = MachinePosition;
        // Children are laid out in unscaled machine units; at 0.84 the 1368 × 864 frame covers
        // about 1149 × 726 canvas units.
        machine.Rect.LocalScale = new Vector2(MachineScale, MachineScale);
        machine.Rect.SizeDelta = FrameSize;

        Img(Child(machine, "ReelBack"), res.GetSprite("reel_bg"), ReelBackSize);

        var reels = Child(machine, "Reels");
        reels.AddComponent<RectClip>();
        var controller = reels.AddComponent<LinkSlotsController>();
        controller.content = reels;
        // Cells are square and touch, since both spacings are 0. Five columns take 5 × 253 = 1265
        // units, which fits the 1280 wide backing.
        controller.itemWidth = CellPitch;
        controller.itemHeight = CellPitch;
        controller.columnSpac = 0;
        controller.rowSpac = 0;
        controller.itemTemplate = BuildCellTemplate();
        controller.startAniTime = StartAniTime;
        // The curve is created once here and the delegate keeps it, so evaluating it during a spin
        // builds no new curve.
        controller.startAniCurve = StartCurve().Evaluate;
        controller.startScale = StartScale;
        controller.endAniTime = EndAniTime;
        controller.endAniCurve = EndCurve().Evaluate;
        controller.endScale = EndScale;
        gm.slotsController = controller;

        var lines = Child(machine, "Lines");
        var lineController = lines.AddComponent<LineController>();
        lineController.itemTemplate = BuildLineTemplate();
        lineController.palette = LinePalette;
        gm.lineController = lineController;

        var link = Child(machine, "Link");
        var linkController = link.AddComponent<LinkController>();
        gm.linkController = linkController;

        // Created before the frame, so the lights stay beneath its rim, while the frame effects
        // and crest come after it.
        gm.lightController = BuildLights(machine, res);

        Img(Child(machine, "Frame"), res.GetSprite("reel_frame"), FrameSize);
        BuildFrameFx(machine, res);
        var crest = Child(machine, "Crest");
        Img(crest, res.GetSprite("reel_crest"), CrestSize);
        crest.Rect.LocalPosition = CrestPosition;

        // Sits at the same position as the crest and is created later, so it covers the crest
        // while active.
        var title = Child(machine, "LinkTitle");
        title.Rect.LocalPosition = LinkTitlePosition;
        Img(title, LocalizedSprite.For(res.GetSprite("link_title")), LinkTitleSize);
        var titleText = Child(title, "Text");
        titleText.Rect.LocalPosition = LinkTitleTextPosition;
        // The controller was added earlier, before the title existed, so its title references are
        // completed here.
        linkController.title = title;
        linkController.titleText = Text(titleText, "", LinkTitleFontSize, new Color4(1f, 0.92f, 0.6f), new Vector2(110, 90));
        title.SetActive(false);
        return machine;
    }

    /// <summary>One symbol cell: the win plate, the symbol, the dark veil; clipped to itself while dimmed.</summary>
    private static ObjectTemplate BuildCellTemplate()
    {
        var cell = new SceneObject("Cell");
        cell.Rect.SizeDelta = new Vector2(CellPitch, CellPitch);
        var clip = cell.AddComponent<RectClip>();
        // Clipping starts off; the item controller holds the clip through rectMask so it can be
        // switched later.
        clip.Enabled = false;
        var view = cell.AddComponent<LinkSlotsItemController>();
        view.rectMask = clip;

        var bg = Child(cell, "Bg");
        // The cell's images have no sprite yet. Their sizes are passed explicitly because Img
        // can't take a size from a null sprite.
        view.bg = Img(bg, null, new Vector2(LinkSlotsItemController.WinPlateSize, LinkSlotsItemController.WinPlateSize));
        bg.SetActive(false);

        var icon = Child(cell, "Icon");
        view.icon = Img(icon, null, new Vector2(SymbolSize, SymbolSize));

        var mask = Child(cell, "Mask");
        // Covers the full 253 pitch rather than the 230 symbol, so neighbouring veils meet without
        // bright gaps.
        var veil = Img(mask, null, new Vector2(CellPitch, CellPitch));
        veil.Color = VeilColor;
        view.mask = mask;
        mask.SetActive(false);
        return new ObjectTemplate(cell);
    }

    private static ObjectTemplate BuildLineTemplate()
    {
        var line = new SceneObject("Line");
        // The wide, faint glow sits on the parent and the narrow core on a child, which puts the
        // core on top. Both start with the first palette colour.
        var glow = line.AddComponent<PolylineRenderer>();
        glow.Width = LineGlowWidth;
        glow.Color = LinePalette[0].WithAlpha(LineGlowAlpha);
        var core = Child(line, "Core").AddComponent<PolylineRenderer>();
        core.Width = LineWidth;
        core.Color = LinePalette[0];
        return new ObjectTemplate(line);
    }

    private static LightController BuildLights(SceneObject machine, ResourceLoader res)
    {
        var lightsObject = Child(machine, "Lights");
        lightsObject.Rect.LocalPosition = LightsOrigin;
        var lights = lightsObject.AddComponent<LightController>();
        var highlight = new SceneObject("Highlight");
        Img(highlight, res.GetSprite("freespin_highlight"), HighlightSize);
        lights.smallLightTemplate = new ObjectTemplate(highlight);
        // Only columns 1 to 3 get lights, and the loop number is also the index in both arrays, so
        // index 0 is left untouched here.
        for (int c = 1; c <= 3; c++)
        {
            float x = LightController.Pitch * c + LightController.OriginX;
            // One pitch below OriginY. If that is the -467 noted at LightsOrigin and the pitch is
            // 253, y is -720, which the parent's 720 brings back to the reel centre.
            float y = LightController.OriginY - LightController.Pitch;
            var column = Child(lightsObject, "ColumnLight" + c.ToString(CultureInfo.InvariantCulture));
            var glow = Img(column, res.GetSprite("anticipation_column"), ColumnLightSize);
            glow.Color = new Color4(1f, 0.9f, 0.55f, 0.85f);
            column.Rect.LocalPosition = new Vector2(x, y);
            AddSparks(column, res);
            column.SetActive(false);
            lights.lights[c] = column;

            var spark = Child(lightsObject, "MoveLight" + c.ToString(CultureInfo.InvariantCulture));
            Img(spark, res.GetSprite("anticipation_spark"), MoveLightSize);
            // Half a pitch left of the column's centre, which is the boundary with the previous
            // column.
            spark.Rect.LocalPosition = new Vector2(x - LightController.Pitch * 0.5f, y);
            spark.SetActive(false);
            lights.moveLights[c] = spark;
        }
        return lights;
    }

    /// <summary>Golden sparks rising through a waiting column while its light is on.</summary>
    private static void AddSparks(SceneObject column, ResourceLoader res)
    {
        var sparks = Child(column, "Sparks");
        // 776 × 0.45 = 349.2 below the centre, so sparks start about 39 units above the column's
        // lower edge.
        sparks.Rect.LocalPosition = new Vector2(0, -ColumnLightSize.Y * 0.45f);
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.Sprite = res.GetSprite("spark");
        emitter.BurstCount = SparkBurst;
        emitter.Rate = SparkRate;
        // Straight up, as y points up. Without gravity the fastest, longest-lived spark travels
        // 420 × 1.6 = 672 units, reaching about 323 above the centre, still under the column's top
        // at 388.
        emitter.Direction = 90;
        emitter.Spread = SparkSpread;
        emitter.SpeedMin = SparkSpeedMin;
        emitter.SpeedMax = SparkSpeedMax;
        emitter.Gravity = Vector2.Zero;
        emitter.LifetimeMin = SparkLifeMin;
        emitter.LifetimeMax = SparkLifeMax;
        emitter.StartSize = SparkStartSize;
        emitter.EndSize = SparkEndSize;
        emitter.StartColor = SparkColor;
        emitter.EndColor = SparkColor.WithAlpha(0);
        // Ties the sparks to the column's active state: they start when the light is switched on,
        // with no separate call.
        emitter.PlayOnEnable = true;
    }

    /// <summary>The spin button at the right of the machine, its auto-spin ring and the hint above it.</summary>
    private static void BuildSpinButton(SceneObject canvas, GameManager gm, ResourceLoader res)
    {
        var button = Child(canvas, "SpinButton");
        button.Rect.LocalPosition = SpinButtonPosition;
        // The only image built here that takes raycasts; the ring, label and hint keep Img's
        // default of false and so don't catch the pointer.
        var face = Img(button, res.GetSprite("spin_enable"), new Vector2(SpinButtonSize, SpinButtonSize), raycast: true);
        var spin = button.AddComponent<SpinController>();
        spin.image = face;
        spin.enableSprite = res.GetSprite("spin_enable");
        spin.disableSprite = res.GetSprite("spin_disable");
        spin.stopSprite = res.GetSprite("spin_stop");
        spin.rotateSpeed = AutoRingSpeed;
        // Replaces the plain sprite given to Img with the localized one, while the controller's
        // own fields keep the sprites as loaded.
        face.Sprite = LocalizedSprite.For(spin.enableSprite);

        var auto = Child(button, "Auto");
        var ring = Child(auto, "Ring");
        Img(ring, res.GetSprite("auto_spin_ring"), new Vector2(AutoRingSize, AutoRingSize));
        // A sibling of the ring, not its child, so turning the ring leaves the label upright.
        var autoLabel = Child(auto, "Label");
        Img(autoLabel, res.GetSprite("auto_spin_label"), AutoLabelSize);
        autoLabel.Rect.LocalPosition = AutoLabelPosition;
        auto.SetActive(false);
        // The whole group is given for showing and hiding, and only the ring as the part that
        // spins.
        spin.rotate = auto;
        spin.rotateSpinner = ring;

        var guide = Child(button, "Guide");
        guide.Rect.LocalPosition = GuidePosition;
        Img(guide, LocalizedSprite.For(res.GetSprite("spin_hint_bubble")), GuideBubbleSize);
        var arrow = Child(guide, "Arrow");
        Img(arrow, res.GetSprite("spin_hint_arrow"), GuideArrowSize);
        // The arrow's x of 45 cancels the guide's -45, keeping it centred on the button. The
        // shifted bubble ends at 800 - 45 + 190 = 945, inside the 960 half width.
        arrow.Rect.LocalPosition = GuideArrowPosition;
        guide.SetActive(false);
        spin.guide = guide;
        gm.spinController = spin;
        button.AddComponent<AutoSpinLimit>();
    }
}
