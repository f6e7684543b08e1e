/*
 * Creates the object trees of the slot scene's interface and hands the parts that change during
 * play to the UIController through its fields. BuildHud lays the pieces out in centre-based
 * coordinates, with helper methods for the larger groups, then PinToEdges converts those positions
 * to window edges before the root is switched on. BuildWindows fills the controller's window
 * fields that are still null and also registers how the offerwall is shown. Pieces are stacked in
 * the order they are created, so moving a block of code can change what covers what.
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

namespace Velvora.Game.UI;

/// <summary>
/// Builds the slot scene's HUD, its windows and the feature background in code: the designer's file of the HUD.
/// Call <see cref="BuildBackground"/> before the machine (it lies behind the reels), then <see cref="BuildHud"/>
/// and, after the reward animators, <see cref="BuildWindows"/> so that windows cover everything.
/// </summary>
public static class HudBuilder
{
    // ---- designer values (layout units of the 1920 × 1080 canvas, origin at the centre, y up) ----
    public const float TopY = 480;
    /// <summary>
    /// TopY is 60 below the window's top edge, the middle of the 120-high bar. Positions here are
    /// measured from the centre; once pinned, Home stays 80 from the left edge and 60 from the top.
    /// </summary>
    public static readonly Vector2 HomePos = new(-880, TopY);
    // The level panel keeps close to the left edge so its gift fits between it and the money panel's coin.
    public static readonly Vector2 LevelPos = new(-790, TopY);
    /// <summary>
    /// The level panel ends at x -640 and the money coin starts at -529. The gift, 80 wide, covers
    /// -625 to -545, so about 15 units stay free on each side.
    /// </summary>
    public static readonly Vector2 LevelEnterPos = new(-585, TopY);
    public static readonly Vector2 MoneyPos = new(-330, TopY);
    /// <summary>
    /// The money panel's plus button ends at x -143 and the chips coin starts at -129, so only 14
    /// units separate them; widening either panel makes them touch.
    /// </summary>
    public static readonly Vector2 ChipsPos = new(70, TopY);
    public static readonly Vector2 SpinsPos = new(450, TopY);
    public static readonly Vector2 HelpPos = new(760, TopY);
    public static readonly Vector2 SettingsPos = new(875, TopY);
    /// <summary>
    /// The icons and plus buttons are placed from half this width and follow a change of it, but
    /// the counters inside have a fixed width of 220.
    /// </summary>
    public static readonly Vector2 BalancePanelSize = new(330, 84);
    public static readonly Vector2 OfferwallPos = new(-835, 330);
    public static readonly Vector2 WheelPos = new(-812, -60);
    public static readonly Vector2 PigPos = new(-812, -300);
    public static readonly Vector2 CashPos = new(-812, -478);
    /// <summary>
    /// Takes x from the controller's own constant, so the panel is built where the controller
    /// expects it.
    /// </summary>
    public static readonly Vector2 BonusPos = new(UIController.BonusInX, 300);
    /// <summary>
    /// Shrinks the whole 400 × 150 bonus panel to 248 × 93 on the reference screen.
    /// </summary>
    public const float BonusScale = 0.62f;
    public static readonly Vector2 SkillPos = new(811, 90);
    /// <summary>
    /// The centre is 35 above the bottom edge; with a height of 66 the panel ends 2 units above it.
    /// </summary>
    public static readonly Vector2 WinChipsPos = new(-330, -505);
    public static readonly Vector2 WinMoneyPos = new(330, -505);
    public static readonly Vector2 WinPanelSize = new(320, 66);
    public const float BalanceFont = 44;
    public const float SmallFont = 26;
    /// <summary>
    /// The stars are placed a quarter turn apart, so a fifth would land on the first; a different
    /// count needs a different angle step in BuildWheel.
    /// </summary>
    public const int WheelStars = 4;

    /// <summary>The feature-round background flash; its object lies behind the machine.</summary>
    public static Animator BuildBackground(Scene scene, GameEngine engine)
    {
        var root = scene.CreateObject("HUDBackground");
        root.Rect.Stretch();
        var img = UiKit.Image(root, "BgAni", UiKit.Sprite(engine, "bg_feature"), Vector2.Zero, new Vector2(960, 540));
        // Half the window each way, drawn at twice the size by its clip: it covers every window shape.
        img.Object.Rect.AnchorMin = new Vector2(0.25f, 0.25f);
        img.Object.Rect.AnchorMax = new Vector2(0.75f, 0.75f);
        // Between separate anchors the size delta is added to the span they mark. Zero drops the
        // 960 × 540 passed above and leaves exactly half the window, whatever its size.
        img.Object.Rect.SizeDelta = Vector2.Zero;
        img.Object.Rect.AnchoredPosition = Vector2.Zero;
        img.Cover = true;
        // Key times are fractions of the clip's 3 seconds: alpha peaks at 0.9 after 0.45 s, dips
        // to 0.55 at 0.9 s, rises to 0.8 at 1.35 s and then fades out.
        var ani = img.Object.AddComponent<Animator>();
        ani.UseRealTime = true;
        // A storm flash over the temple: up in half a second, fading over the rest.
        ani.Add(new AnimationClip("GoToMinigame", 3f)
        {
            Alpha = AnimationCurve.Smooth((0, 0), (0.15f, 0.9f), (0.3f, 0.55f), (0.45f, 0.8f), (1, 0)),
            Scale = AnimationCurve.Linear(2f, 2.06f),
        });
        // Hidden until it is needed. The returned animator is what BuildHud takes as its
        // background argument and stores in bgAni.
        img.Object.SetActive(false);
        return ani;
    }

    /// <summary>Builds the HUD root with its <see cref="UIController"/>; windows come later.</summary>
    public static UIController BuildHud(Scene scene, GameEngine engine, Animator? background = null)
    {
        var root = scene.CreateObject("HUD");
        root.Rect.Stretch();
        // Inactive while it is built: the controller starts with every reference set.
        root.SetActive(false);
        // The controller has to exist before the pieces, because its methods are passed as their
        // click handlers and its fields receive them.
        var hud = root.AddComponent<UIController>();
        hud.bgAni = background;
        // Set ahead of the money panel and the win meter, which both read it for their icons.
        hud.moneySprite = UiKit.Sprite(engine, "icon_money");

        var bar = UiKit.Image(root, "TopBar", UiKit.Sprite(engine, "hud_bar_top"), new Vector2(0, 540 - 60), new Vector2(1920, 120), sliced: true);
        // Stretches the bar along the top edge: a width delta of 0 means the full window width,
        // and y -60 with a height of 120 makes it touch the edge. Being anchored here, it has no
        // entry in EdgePins.
        bar.Object.Rect.AnchorMin = new Vector2(0, 1);
        bar.Object.Rect.AnchorMax = new Vector2(1, 1);
        bar.Object.Rect.SizeDelta = new Vector2(0, 120);
        bar.Object.Rect.AnchoredPosition = new Vector2(0, -60);

        hud.homeIcon = UiKit.Button(root, "Home", UiKit.Sprite(engine, "btn_home"), HomePos, hud.OnHomeClicked).Object;
        BuildLevel(engine, root, hud);

        var money = UiKit.Image(root, "Money", UiKit.Sprite(engine, "hud_panel"), MoneyPos, BalancePanelSize, sliced: true);
        // Centred 10 units inside the panel's left edge, so the 88-wide coin hangs over it. Unlike
        // the chips icon, this one is stored for the controller.
        hud.moneyIcon = UiKit.Image(money.Object, "Icon", hud.moneySprite, new Vector2(-BalancePanelSize.X / 2 + 10, 0), new Vector2(88, 88));
        hud.moneyRoll = Counter<MoneyRoll>(money.Object, "Count", new Vector2(10, 0), new Vector2(220, 64), BalanceFont);
        // Opens through OnTopCashClick, a separate handler from the Cash button's OnCashClick.
        UiKit.Button(money.Object, "Plus", UiKit.Sprite(engine, "btn_plus"), new Vector2(BalancePanelSize.X / 2 - 6, 0), hud.OnTopCashClick, new Vector2(56, 56));

        var chips = UiKit.Image(root, "Chips", UiKit.Sprite(engine, "hud_panel"), ChipsPos, BalancePanelSize, sliced: true);
        UiKit.Image(chips.Object, "Icon", UiKit.Sprite(engine, "icon_chips"), new Vector2(-BalancePanelSize.X / 2 + 10, 0), new Vector2(88, 88));
        hud.chipsRoll = Counter<ChipsRoll>(chips.Object, "Count", new Vector2(10, 0), new Vector2(220, 64), BalanceFont);
        UiKit.Button(chips.Object, "Plus", UiKit.Sprite(engine, "btn_plus"), new Vector2(BalancePanelSize.X / 2 - 6, 0), hud.OnChipsClick, new Vector2(56, 56));

        var spins = UiKit.Image(root, "Spins", UiKit.Sprite(engine, "hud_panel"), SpinsPos, new Vector2(260, 84), sliced: true);
        UiKit.Image(spins.Object, "Icon", UiKit.Sprite(engine, "icon_life"), new Vector2(-120, 0), new Vector2(84, 84));
        hud.spinIcon = UiKit.Image(spins.Object, "SpinIcon", UiKit.Sprite(engine, "icon_spin"), new Vector2(112, 0), new Vector2(56, 56)).Object;
        hud.spinCount = UiKit.Text(spins.Object, "Count", "", new Vector2(0, 0), new Vector2(150, 64), BalanceFont);
        // A child of the root, not of the spins panel, so it needs its own entry in EdgePins. Both
        // use the same anchor, which keeps it 62 below the panel on any window shape.
        hud.spinTime = UiKit.Text(root, "SpinTime", "", SpinsPos + new Vector2(0, -62), new Vector2(320, 36), SmallFont, UiKit.Gold);

        UiKit.Button(root, "Help", UiKit.Sprite(engine, "btn_help"), HelpPos, hud.OnHelpClick);
        UiKit.Button(root, "Settings", UiKit.Sprite(engine, "btn_settings"), SettingsPos, hud.OnSettingClick);
        // This button bypasses the controller: its position and its handler both come from
        // RecordsHud.
        UiKit.Button(root, "Session", UiKit.Sprite(engine, "btn_session"), RecordsHud.SessionButtonPos, RecordsHud.ToggleSession);

        var wall = UiKit.Button(root, "Offerwall", UiKit.Sprite(engine, "offerwall"), OfferwallPos, hud.OnOfferwallClick, new Vector2(110, 110));
        hud.offerwall = wall.Object;
        hud.offerwallMulti = UiKit.Image(wall.Object, "Multi", UiKit.Sprite(engine, "badge_x2"), new Vector2(40, 40)).Object;
        hud.offerwallMulti.SetActive(false);

        // Starts at a centre-based position owned by the controller, but ends up anchored to
        // LeftEdge. Code that moves it later has to pass centre-based positions through FromCentre
        // with that anchor.
        var box = UiKit.Button(root, "LuckyBox", UiKit.Sprite(engine, "lucky_box_bubble"), UIController.LuckyBoxEnterOther, hud.OnBubbleClick, new Vector2(150, 150));
        UiKit.Image(box.Object, "Box", UiKit.Sprite(engine, "lucky_box"), Vector2.Zero, new Vector2(120, 120));
        hud.luckyBoxEnter = box.Object;
        box.Object.SetActive(false);

        BuildWheel(engine, root, hud);
        BuildPig(engine, root, hud);
        hud.cashIcon = UiKit.Button(root, "Cash", UiKit.Sprite(engine, "btn_cash"), CashPos, hud.OnCashClick, new Vector2(210, 82)).Object;
        BuildBonus(engine, root, hud);
        BuildSkill(engine, root, hud);

        // The win meters have their own rolls, tempChips and tempMoney, so they can count
        // independently of the balances in the top bar.
        var winChips = UiKit.Image(root, "WinChips", UiKit.Sprite(engine, "hud_win_panel"), WinChipsPos, WinPanelSize, sliced: true);
        UiKit.Image(winChips.Object, "Icon", UiKit.Sprite(engine, "icon_chips"), new Vector2(-WinPanelSize.X / 2 + 12, 0), new Vector2(70, 70));
        hud.tempChips = Counter<ChipsRoll>(winChips.Object, "Count", new Vector2(16, 0), new Vector2(230, 54), 38);
        var winMoney = UiKit.Image(root, "WinMoney", UiKit.Sprite(engine, "hud_win_panel"), WinMoneyPos, WinPanelSize, sliced: true);
        hud.moneyTempIcon = UiKit.Image(winMoney.Object, "Icon", hud.moneySprite, new Vector2(-WinPanelSize.X / 2 + 12, 0), new Vector2(70, 70));
        hud.tempMoney = Counter<MoneyRoll>(winMoney.Object, "Count", new Vector2(16, 0), new Vector2(230, 54), 38);
        LookHud.AddMeterCaptions(winChips.Object, winMoney.Object);

        // Created after the other pieces, so that effects placed in it are drawn over the whole
        // HUD.
        var fx = UiKit.Fill(root, "Effect");
        hud.effect = fx;
        // Made without a parent: it serves only as the pattern held by the template and is not
        // itself part of the HUD.
        var orb = new SceneObject(UIController.BonusEffectKey);
        orb.Rect.SizeDelta = new Vector2(96, 96);
        var orbImg = orb.AddComponent<Image>();
        orbImg.Sprite = UiKit.Sprite(engine, "bonus_fly");
        // An orb in flight must not catch clicks meant for the buttons beneath it.
        orbImg.RaycastTarget = false;
        hud.bonusEffectTemplate = new ObjectTemplate(orb);

        // Has to come after all pieces exist, since it finds them by name, and before the root is
        // activated, so the controller starts with the final positions.
        PinToEdges(root);
        root.SetActive(true);
        return hud;
    }

    // Which window edge each HUD piece keeps its distance to; on the reference 1920 × 1080 nothing moves, on other
    // shapes the pieces follow their edges instead of the centre.
    private static readonly (string Name, Vector2 Anchor)[] EdgePins =
    [
        ("Home", new(0, 1)), ("Level", new(0, 1)), ("LevelEnter", new(0, 1)),
        ("Money", new(0.5f, 1)), ("Chips", new(0.5f, 1)), ("Spins", new(0.5f, 1)), ("SpinTime", new(0.5f, 1)),
        ("Help", new(1, 1)), ("Settings", new(1, 1)), ("Session", new(0.5f, 1)),
        ("Offerwall", LeftEdge), ("LuckyBox", LeftEdge), ("Wheel", LeftEdge), ("PigGlow", LeftEdge), ("Pig", LeftEdge), ("PigHelp", LeftEdge),
        ("Cash", new(0, 0)),
        ("Bonus", RightEdge), ("Skill", RightEdge),
        ("WinChips", new(0.5f, 0)), ("WinMoney", new(0.5f, 0)),
    ];

    /// <summary>Anchor of the HUD's left column (the lucky-box bubble moves along it).</summary>
    public static Vector2 LeftEdge => new(0, 0.5f);

    /// <summary>Anchor of the HUD's right column (the bonus panel slides along it).</summary>
    public static Vector2 RightEdge => new(1, 0.5f);

    /// <summary>
    /// A designer position (relative to the centre of the 1920 × 1080 reference) as the anchored position of a piece
    /// anchored at <paramref name="anchor"/>: the same place on the reference, the same distance to that anchor on
    /// any other shape.
    /// </summary>
    public static Vector2 FromCentre(Vector2 design, Vector2 anchor) =>
        design - (anchor - new Vector2(0.5f, 0.5f)) * new Vector2(Canvas.Width, Canvas.Height);

    /// <summary>
    /// Expects pieces still anchored at the centre and must run only once per root: a second pass
    /// would take the converted positions for centre-based ones and shift them again.
    /// </summary>
    private static void PinToEdges(SceneObject root)
    {
        foreach (var (name, anchor) in EdgePins)
        {
            // A name that isn't found is skipped silently, so a piece renamed in BuildHud but not
            // in EdgePins stays tied to the centre.
            if (root.Find(name) is not { } o) continue;
            var design = o.Rect.AnchoredPosition;
            o.Rect.Anchor = anchor;
            // Home, for example, goes from (-880, 480) to (80, -60) with anchor (0, 1): half the
            // reference size is added to x and taken from y.
            o.Rect.AnchoredPosition = FromCentre(design, anchor);
        }
    }

    /// <summary>
    /// Builds every window of the scene on a "Windows" root above everything built before it. Features not in the
    /// game yet get a <see cref="PendingWindow"/>; a feature's own window replaces it in the HUD's reference.
    /// </summary>
    public static SceneObject BuildWindows(Scene scene, GameEngine engine, UIController hud)
    {
        var layer = scene.CreateObject("Windows");
        layer.Rect.Stretch();
        // The ??= creates a window only where the field is still null, so one assigned beforehand
        // is kept and no second copy is built.
        hud.freeSpin ??= FreeSpin.Create(engine, layer);
        hud.freeSpinEnded ??= FreeSpinEnded.Create(engine, layer);
        hud.linked ??= LinkWindowsBuilder.CreateLinked(engine, layer);
        hud.linkAd ??= LinkWindowsBuilder.CreateLinkAd(engine, layer);
        hud.bonusGame ??= BonusGameBuilder.CreateBoard(engine, layer);
        hud.bonusAnother ??= BonusGameBuilder.CreateOffer(engine, layer);
        hud.help ??= Help.Create(engine, layer);
        hud.cash ??= CashWindowsBuilder.CreateCash(engine, layer);
        hud.idCash ??= CashWindowsBuilder.CreateIDCash(engine, layer);
        hud.settings ??= Settings.Create(engine, layer);
        // Extra rows are added only to a real Settings window that has none yet, so a window which
        // was supplied with its rows doesn't get them twice.
        if (hud.settings is Settings settings && settings.ExtraRowCount == 0 && settings.moreRows is { } moreRows)
        {
            settings.AddRow(LookSettingsRows.Build(engine, moreRows));
            // These rows are built from a width alone, while the look rows above receive the
            // container itself.
            settings.AddRow(RecordsSettingsRows.Build(engine, RowsWidth(moreRows)));
        }
        hud.lifeAd ??= LifeAd.Create(engine, layer);
        hud.wheel ??= Wheel.Create(engine, layer);
        hud.skill ??= Skill.Create(engine, layer);
        hud.pig ??= Pig.Create(engine, layer);
        hud.luckyBox ??= LuckyBox.Create(engine, layer);
        hud.star ??= Star.Create(engine, layer);
        hud.levelReward ??= LevelReward.Create(engine, layer);
        RecordsHud.Build(engine, layer);
        // Has no field in the controller; the presenter set below is the way to open it.
        var offers = PendingWindow.Create(engine, layer, "Offerwall", "offerwall");
        // The presenter is static and outlives the scene, while the window it captured does not.
        // Building the windows again replaces it with one for the new window.
        Sdk.OfferwallSdk.Presenter = () =>
        {
            // Once the window has been destroyed, false tells the caller that nothing was shown.
            if (offers.IsDestroyed) return false;
            offers.Show(true);
            return true;
        };
        return layer;
    }

    /// <summary>
    /// Puts the label and its roll on one object and links them, so the roll has a text to write
    /// to. The counter reads "0" until a value is set.
    /// </summary>
    private static T Counter<T>(SceneObject parent, string name, Vector2 pos, Vector2 size, float font) where T : TextRoll, new()
    {
        var label = UiKit.Text(parent, name, "0", pos, size, font);
        var roll = label.Object.AddComponent<T>();
        roll.text = label;
        return roll;
    }

    /// <summary>
    /// The controller receives only the panel and the gift button. The badge, texts and fill bar
    /// can be reached only through the panel by their names, so check for lookups before renaming
    /// them.
    /// </summary>
    private static void BuildLevel(GameEngine engine, SceneObject root, UIController hud)
    {
        var panel = UiKit.Image(root, "Level", UiKit.Sprite(engine, "level_panel"), LevelPos, new Vector2(300, 100));
        var icon = UiKit.Image(panel.Object, "Icon", UiKit.Sprite(engine, "level_badge"), new Vector2(-100, 0), new Vector2(96, 96));
        UiKit.Text(icon.Object, "Text", "Lv.0", Vector2.Zero, new Vector2(84, 40), 28, UiKit.Gold);
        UiKit.Text(panel.Object, "Text", "0.00%", new Vector2(50, 20), new Vector2(170, 34), SmallFont);
        UiKit.Image(panel.Object, "ProBg", UiKit.Sprite(engine, "bar_bg"), new Vector2(50, -20), new Vector2(170, 28), sliced: true);
        // The fill is 162 × 20 on a 170 × 28 background, which leaves a 4-unit rim all round.
        var pro = UiKit.Image(panel.Object, "Pro", UiKit.Sprite(engine, "bar_fill_gold"), new Vector2(50, -20), new Vector2(162, 20));
        // A filled image shows only the FillAmount share of itself, from 0 to 1; it starts at 0 to
        // match the "0.00%" text.
        pro.Type = ImageType.Filled;
        pro.FillAmount = 0;
        hud.level = panel.Object;
        hud.levelEnter = UiKit.Button(root, "LevelEnter", UiKit.Sprite(engine, "lucky_box"), LevelEnterPos, hud.OnLevelEnter, new Vector2(80, 80)).Object;
        // The panel and the gift are siblings under the root, so hiding one doesn't hide the other
        // and each is switched on separately.
        panel.Object.SetActive(false);
        hud.levelEnter.SetActive(false);
    }

    private static void BuildWheel(GameEngine engine, SceneObject root, UIController hud)
    {
        var button = UiKit.Button(root, "Wheel", UiKit.Sprite(engine, "wheel_button"), WheelPos, hud.OnWheelClicked);
        var plate = UiKit.Image(button.Object, "Plate", UiKit.Sprite(engine, "wheel_level_plate"), new Vector2(0, -98));
        hud.wheelLevel = UiKit.Text(plate.Object, "Text", "LEVEL 0", Vector2.Zero, new Vector2(150, 40), 28, UiKit.Gold);
        hud.wheelPro = UiKit.Bar(engine, button.Object, "Pro", "bar_fill_gold", new Vector2(0, -140), new Vector2(150, 24));
        var star = UiKit.Sprite(engine, "wheel_star");
        for (int i = 0; i < WheelStars; i++)
        {
            // Places the stars at 45, 135, 225 and 315 degrees, 88 units from the centre: star 0
            // is at about (62, 62), upper right, and the rest follow anticlockwise. The starWheel
            // list keeps that order.
            float a = MathF.PI / 4 + i * MathF.PI / 2;
            var s = UiKit.Image(button.Object, "Star" + i, star, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 88);
            s.Object.SetActive(false);
            hud.starWheel.Add(s.Object);
        }
    }

    private static void BuildPig(GameEngine engine, SceneObject root, UIController hud)
    {
        // Built before the pig at the same position, so the glow lies behind it. Glow, pig and
        // help button are siblings, which is why each has its own entry in EdgePins.
        var glow = UiKit.Image(root, "PigGlow", UiKit.Sprite(engine, "pig_glow"), PigPos);
        var burst = glow.Object.AddComponent<ParticleEmitter>();
        burst.Sprite = UiKit.Sprite(engine, "spark");
        burst.BurstCount = 16;
        burst.SpeedMin = 60;
        burst.SpeedMax = 160;
        // Without gravity the 16 sparks fly straight outwards instead of falling.
        burst.Gravity = Vector2.Zero;
        burst.StartColor = new Color4(1f, 0.9f, 0.5f);
        hud.pigAni = burst;
        // The emitter sits on the glow's object, so this one switch governs both.
        glow.Object.SetActive(false);
        var pig = UiKit.Button(root, "Pig", UiKit.Sprite(engine, "icon_pig"), PigPos, hud.OnPigClick);
        hud.pigIcon = pig.Object.GetComponent<Image>();
        // Lies exactly over the pig and, being built later, covers it when shown. It opens the
        // same help as the button in the top bar.
        hud.helpIcon = UiKit.Button(root, "PigHelp", UiKit.Sprite(engine, "btn_help"), PigPos, hud.OnHelpClick).Object;
        hud.helpIcon.SetActive(false);
    }

    private static void BuildBonus(GameEngine engine, SceneObject root, UIController hud)
    {
        var bonus = UiKit.Node(root, "Bonus", BonusPos, new Vector2(400, 150));
        // Scaling the parent lets the children keep full-size offsets: the icon at x -148 appears
        // about 92 units left of the centre.
        bonus.Rect.UniformScale = BonusScale;
        var glow = UiKit.Image(bonus, "Glow", UiKit.Sprite(engine, "bonus_full_glow"), Vector2.Zero);
        var pulse = glow.Object.AddComponent<Animator>();
        pulse.UseRealTime = true;
        // Play count -1 keeps the stored count: 0, forever.
        pulse.Add(new AnimationClip("newAnimation", 1.2f, defaultPlayCount: 0)
        {
            Alpha = AnimationCurve.Smooth((0, 0.45f), (0.5f, 1f), (1, 0.45f)),
            Scale = AnimationCurve.Smooth((0, 0.97f), (0.5f, 1.04f), (1, 0.97f)),
        });
        // The pulse animator is on this object too, so the endless clip has no visible effect
        // until the glow is activated.
        glow.Object.SetActive(false);
        hud.bonusProgre = pulse;
        // Created after the glow, which therefore shows only around the panel's edges.
        UiKit.Button(bonus, "Panel", UiKit.Sprite(engine, "bonus_panel"), Vector2.Zero, hud.OnBonusClicked);
        hud.bonusIcon = UiKit.Image(bonus, "Icon", UiKit.Sprite(engine, "bonus_icon"), new Vector2(-148, 18));
        // The bar sits in the panel's lower slot; the percentage is written on it.
        hud.bonusPro = UiKit.Bar(engine, bonus, "Pro", "bar_fill_bonus", new Vector2(0, -33), new Vector2(320, 32));
        hud.bonusText = UiKit.Text(bonus, "Text", "0.00%", new Vector2(0, -33), new Vector2(300, 32), 30);
        hud.bonus = bonus;
    }

    private static void BuildSkill(GameEngine engine, SceneObject root, UIController hud)
    {
        var bubble = UiKit.Button(root, "Skill", UiKit.Sprite(engine, "skill_bubble"), SkillPos, hud.OnSkillClick);
        hud.skillIcon = UiKit.Image(bubble.Object, "Icon", UiKit.Sprite(engine, "skill_1"), new Vector2(0, 12), new Vector2(90, 90));
        hud.skillCount = UiKit.Text(bubble.Object, "Count", "", new Vector2(0, -58), new Vector2(120, 36), 30, UiKit.Gold);
        // Ids count from 1 and the list from 0, so the sprite for skill id is at skillIcons[id -
        // 1].
        for (int id = 1; id <= 5; id++) hud.skillIcons.Add(UiKit.Sprite(engine, "skill_" + id));
        hud.skillParent = bubble.Object;
        // Hides the icon and the count along with the bubble, since both are its children.
        bubble.Object.SetActive(false);
    }

    /// <summary>
    /// SizeDelta.X equals the width only while the container isn't stretched horizontally; with
    /// stretched anchors it would be just the difference from the parent's span.
    /// </summary>
    private static float RowsWidth(SceneObject rows) => rows.Rect.SizeDelta.X;
}
