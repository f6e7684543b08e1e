/*
 * Assembles the object tree of the slot scene's win celebrations and hands it back as one
 * AnimatorManager, through which they are started. Build creates the root and a hidden section for
 * each celebration, using Burst for particles with an optional banner and Count for the number
 * labels. The combined pop-up and the feature total have helpers of their own that return them
 * already hidden. Positions, font sizes and colours shared by these steps are the public values at
 * the top.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Animation;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;
using Velvora.Engine.Scene;
using Velvora.Engine.SceneManagement;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

/// <summary>
/// Builds the reward animators over the machine (the designer's file of the celebrations). Build it after the HUD
/// and before the windows. The link collect's animator belongs to the link round and is set by its builder.
/// </summary>
public static class AnimatorsBuilder
{
    // ---- designer values ----
    public static readonly Vector2 ChipsStart = new(0, 78);
    public static readonly Vector2 MoneyStart = new(-213, 56);
    /// <summary>
    /// Derived from the HUD's win counter, 16 units to its right, so the flight target follows when
    /// HudBuilder moves it.
    /// </summary>
    public static readonly Vector2 ChipsFlyTo = HudBuilder.WinChipsPos + new Vector2(16, 0);
    public static readonly Vector2 MoneyFlyTo = HudBuilder.WinMoneyPos + new Vector2(16, 0);
    public static readonly Vector2 BannerPos = new(0, 250);
    public const float CountFont = 128;
    public static readonly Vector2 TotalPos = new(0, -90);
    public const float TotalCaptionFont = 56;
    public const float TotalFont = 120;
    public static readonly Color4 ChipsColor = new(0.93f, 0.82f, 1f);
    public static readonly Color4 MoneyColor = new(0.6f, 1f, 0.62f);

    /// <summary>A pop with a slight overshoot (the counters' curve).</summary>
    public static AnimationCurve PopCurve() => AnimationCurve.Smooth((0, 0), (0.7f, 1.08f), (1, 1));

    /// <summary>
    /// Leaves manager.link unset; until it is assigned, AnimatorManager.ShowLinked does nothing.
    /// </summary>
    public static AnimatorManager Build(Scene scene, GameEngine engine)
    {
        var root = scene.CreateObject("Animators");
        root.Rect.Stretch();
        // The root stays off while the sections are wired and is switched on last, when each is
        // hidden, so no celebration shows half built.
        root.SetActive(false);
        var manager = root.AddComponent<AnimatorManager>();

        var chipsObj = UiKit.Fill(root, "Chips");
        var chips = chipsObj.AddComponent<ChipsAnimator>();
        chips.curve = PopCurve();
        chips.startPosition = ChipsStart;
        chips.flyTo = ChipsFlyTo;
        chips.system = Burst(engine, chipsObj, "Normal", null, "chip_0", 24, 1f);
        chips.bigWin = Burst(engine, chipsObj, "BigWin", "banner_big_win", "chip_0", 60, 1.2f);
        chips.superWin = Burst(engine, chipsObj, "SuperWin", "banner_super_win", "coin_0", 90, 1.35f);
        chips.megaWin = Burst(engine, chipsObj, "MegaWin", "banner_mega_win", "coin_0", 140, 1.5f);
        chips.count = Count(chipsObj, ChipsColor).UseDisplay(engine);
        chipsObj.SetActive(false);
        manager.chips = chips;

        var moneyObj = UiKit.Fill(root, "Money");
        var money = moneyObj.AddComponent<MoneyAnimator>();
        money.curve = PopCurve();
        money.startPosition = MoneyStart;
        money.flyTo = MoneyFlyTo;
        money.system = Burst(engine, moneyObj, "Coins", null, "coin_0", 36, 1f);
        money.count = Count(moneyObj, MoneyColor).UseDisplay(engine);
        moneyObj.SetActive(false);
        manager.money = money;

        var freeObj = UiKit.Fill(root, "FreeSpin");
        var free = freeObj.AddComponent<FreeSpinAnimator>();
        // The banner picture is chosen once, from the language at build time: LanguageCode.ID gets
        // its own sprite, other languages share the second. Nothing here swaps it after a language
        // change.
        free.system = Burst(engine, freeObj, "Win", Presentation.Localization.GetLanguageCode() == Presentation.LanguageCode.ID ? "banner_free_spins_win_id" : "banner_free_spins_win", "coin_0", 120, 1.4f);
        freeObj.SetActive(false);
        manager.freeSpin = free;

        manager.chipsMoney = BuildChipsMoney(engine, root);
        manager.featureTotal = BuildFeatureTotal(engine, root);
        root.SetActive(true);
        return manager;
    }

    /// <summary>The free-spin and link-round total: a dark band below the banners with a caption and the amounts in the display face.</summary>
    private static FeatureTotal BuildFeatureTotal(GameEngine engine, SceneObject root)
    {
        // The three texts must fit the band's 300 units, 150 either side of its centre: the
        // caption spans 62 to 138, chips -75 to 65 and money -143 to -67. Enlarging one box pushes
        // it further into its neighbour.
        var o = UiKit.Node(root, "FeatureTotal", TotalPos, new Vector2(1100, 300));
        var total = o.AddComponent<FeatureTotal>();
        UiKit.Rect(o, "Band", UiKit.Shade, Vector2.Zero, new Vector2(1100, 300));
        total.caption = UiKit.Text(o, "Caption", "", new Vector2(0, 100), new Vector2(1000, 76), TotalCaptionFont, UiKit.Ivory);
        total.chips = UiKit.Text(o, "Chips", "0", new Vector2(0, -5), new Vector2(1040, 140), TotalFont).UseDisplay(engine);
        total.money = UiKit.Text(o, "Money", "", new Vector2(0, -105), new Vector2(700, 76), 60, MoneyColor);
        o.SetActive(false);
        return total;
    }

    private static Label Count(SceneObject parent, Color4 color)
    {
        var l = UiKit.Text(parent, "Count", "", Vector2.Zero, new Vector2(1100, 170), CountFont, color);
        // Fitting is off so the digits keep the size of CountFont however long the amount grows;
        // the box does not shrink them.
        l.BestFit = false;
        l.EffectColor = new Color4(0.2f, 0.05f, 0.3f, 0.9f);
        l.EffectDistance = new Vector2(3, 3);
        return l;
    }

    /// <summary>A burst: particles, and for big wins golden rays behind a banner that pops in.</summary>
    private static ParticleEmitter Burst(GameEngine engine, SceneObject parent, string name, string? banner, string particle, int count, float power)
    {
        var o = UiKit.Node(parent, name, banner is null ? Vector2.Zero : BannerPos, new Vector2(10, 10));
        if (banner is not null)
        {
            var rays = UiKit.Image(o, "Rays", UiKit.Sprite(engine, "rays"), Vector2.Zero, new Vector2(900, 900));
            rays.Color = new Color4(1, 0.9f, 0.55f, 0.75f);
            var spin = rays.Object.AddComponent<Animator>();
            spin.UseRealTime = true;
            // One turn takes 12 s, 30 degrees a second. Ending a full circle from the start lets
            // the clip repeat without a visible jump.
            spin.Add(new AnimationClip("turn", 12f, defaultPlayCount: 0) { Rotation = AnimationCurve.Linear(0, -360) });
            spin.Play("turn", -1);
            UiKit.Image(o, "Banner", UiKit.Sprite(engine, banner), Vector2.Zero);
            var pop = o.AddComponent<Animator>();
            pop.UseRealTime = true;
            // Only registered here, not played, unlike the rays' turn. It sits on the burst's
            // object, so rays and banner scale together: from 0.2 to 1.12 after about 0.29 s, then
            // back to 1.
            pop.Add(new AnimationClip("show", 0.45f) { Scale = AnimationCurve.Smooth((0, 0.2f), (0.65f, 1.12f), (1, 1)) });
        }
        // The emitter sits on the burst's own object: showing that object shows particles, rays and banner.
        var e = o.AddComponent<ParticleEmitter>();
        e.Sprite = UiKit.Sprite(engine, particle);
        // The cap must not fall below the burst: 24 particles get a cap of 32, 140 get 140.
        e.MaxParticles = Math.Max(count, 32);
        e.BurstCount = count;
        // Power scales speed only; at 1.5 particles leave at 375 to 1050 units a second.
        e.SpeedMin = 250 * power;
        e.SpeedMax = 700 * power;
        e.LifetimeMin = 0.8f;
        e.LifetimeMax = 1.6f;
        e.Direction = 90;
        e.Spread = 160;
        // Pulls the particles back down: at power 1 the fastest climbs for at most 700 / 900,
        // about 0.78 s, which is within the shortest lifetime of 0.8 s.
        e.Gravity = new Vector2(0, -900);
        e.StartSize = 56;
        e.EndSize = 40;
        e.EndColor = Color4.White.WithAlpha(0.2f);
        o.SetActive(false);
        return e;
    }

    private static ChipsMoneyAnimator BuildChipsMoney(GameEngine engine, SceneObject root)
    {
        var o = root.AddChild("ChipsMoney");
        // Switched off before the animator is added, so the window stays hidden while its labels
        // are still unset.
        o.SetActive(false);
        var w = o.AddComponent<ChipsMoneyAnimator>();
        var content = WindowFrame.Build(engine, w, "piggy_bank", new Vector2(900, 560), closeButton: false);
        UiKit.Image(content, "ChipsIcon", UiKit.Sprite(engine, "icon_chips"), new Vector2(-220, 70));
        w.chips = UiKit.Text(content, "Chips", "0", new Vector2(80, 70), new Vector2(420, 80), 60, UiKit.Gold);
        w.moneyIcon = UiKit.Image(content, "MoneyIcon", UiKit.Sprite(engine, "icon_money"), new Vector2(-220, -50));
        w.money = UiKit.Text(content, "Money", "+$0.00", new Vector2(80, -50), new Vector2(420, 80), 60, UiKit.Gold);
        var collect = UiKit.CaptionButton(content, "Collect", UiKit.Sprite(engine, "btn_green"), Presentation.Localization.GetString("collect") ?? "COLLECT",
            new Vector2(0, -190), new Vector2(320, 110), w.Collect);
        // Relies on CaptionButton naming its label child "Text"; under another name the lookup
        // finds nothing and Build fails here. The key matches the one used for the caption above.
        collect.Object.Find("Text")!.AddComponent<LocalizedText>().key = "collect";
        return w;
    }
}
