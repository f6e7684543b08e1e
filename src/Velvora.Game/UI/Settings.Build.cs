/*
 * Builds the settings window: a main page with two switches and the link buttons, and a second
 * page holding an initially empty list for rows from other features. Both pages fill the same
 * content area, and ShowMore makes one active and the other not. Create only wires widgets to
 * fields and handlers; Start later attaches the listeners that store the switches, and OnShow sets
 * them to the saved values.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;
using Velvora.Game.Presentation.Widgets;

namespace Velvora.Game.UI;

public sealed partial class Settings
{
    // ---- designer values (window units, origin at the content's centre, y up) ----
    public static readonly Vector2 Size = new(1100, 840);
    public static readonly Vector2 SwitchSize = new(150, 64);
    public const float KnobSize = 54;
    /// <summary>
    /// The knob's centre moves this far either side of the middle: 42 plus half of KnobSize is 69,
    /// which stays 6 inside the switch's half width of 75.
    /// </summary>
    public const float KnobTravel = 42;
    /// <summary>
    /// The three buttons in a row stand 320 apart, so a width of 290 leaves 30 between them.
    /// </summary>
    public static readonly Vector2 LinkButtonSize = new(290, 100);
    public static readonly Vector2 RowsSize = new(940, 650);
    public static readonly Color4 SwitchOff = new(0.42f, 0.36f, 0.5f);
    public static readonly Color4 SwitchOn = new(0.25f, 0.78f, 0.35f);

    /// <summary>Builds the window under <paramref name="parent"/>, hidden; it becomes <see cref="Instance"/>.</summary>
    public static Settings Create(GameEngine engine, SceneObject parent)
    {
        var o = parent.AddChild("Settings");
        o.SetActive(false);
        var w = o.AddComponent<Settings>();
        // Makes the window reachable by AddExtraRow, which still returns false until moreRows is
        // assigned further down. OnDestroy clears Instance only if it is still this window.
        Instance = w;
        var content = WindowFrame.Build(engine, w, "settings", Size, onClose: w.OnPopClicked);

        var main = UiKit.Fill(content, "Main");
        w.mainPage = main;
        w.music = Switch(engine, main, "Music", "music", new Vector2(-250, 170));
        w.vibration = Switch(engine, main, "Vibration", "vibration", new Vector2(250, 170));
        w.textId = UiKit.Text(main, "Id", "", new Vector2(0, 70), new Vector2(700, 54), 36, UiKit.Gold);

        Link(engine, main, "PayTable", "pay_table", new Vector2(-320, -50), w.OnPayTable);
        Link(engine, main, "Terms", "terms", new Vector2(0, -50), w.OnTerms);
        Link(engine, main, "Privacy", "privacy", new Vector2(320, -50), w.OnPrivacy);
        var rate = Link(engine, main, "Rate", "rate", new Vector2(-160, -170), w.OnRate, "btn_green");
        RateSpark(engine, rate.Object);
        Link(engine, main, "Contact", "contact_us", new Vector2(160, -170), w.OnContact);
        w.moreButton = Link(engine, main, "More", "more_settings", new Vector2(0, -280), () => w.ShowMore(true), "btn_green", new Vector2(260, 80)).Object;
        // Hidden while the second page has nothing to show; AddRow turns it on with the first row.
        w.moreButton.SetActive(false);

        var more = UiKit.Fill(content, "MorePage");
        w.morePage = more;
        var rows = UiKit.Node(more, "Rows", new Vector2(0, 40), RowsSize);
        // Stacks added rows from the top centre, 16 apart. The list is 650 high, so a block of 430
        // leaves 204 for what follows it.
        var list = rows.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 16;
        list.ChildAlignment = new Vector2(0.5f, 1);
        w.moreRows = rows;
        Link(engine, more, "Back", "back", new Vector2(0, -340), () => w.ShowMore(false), size: new Vector2(260, 80));
        more.SetActive(false);
        return w;
    }

    // A spark that runs round the rate button's edge, inviting a rating.
    private static void RateSpark(GameEngine engine, SceneObject button)
    {
        var spark = UiKit.Image(button, "Spark", UiKit.Sprite(engine, "frame_spark"), Vector2.Zero, new Vector2(48, 48));
        var run = spark.Object.AddComponent<RectMoveLight>();
        // Half the button's size less a small inset, giving corners at 131 and 40 from the centre.
        // The path uses LinkButtonSize, so the rate button has to keep that default size.
        float hx = LinkButtonSize.X / 2 - 14, hy = LinkButtonSize.Y / 2 - 10;
        // Corners in order: top left, bottom left, bottom right, top right.
        run.positions = new[] { new Vector2(-hx, hy), new Vector2(-hx, -hy), new Vector2(hx, -hy), new Vector2(hx, hy) };
        run.speed = 260;
    }

    /// <summary>
    /// The returned view has no listener yet, so a new switch stores nothing until it is hooked up
    /// in Start.
    /// </summary>
    private static SwitchView Switch(GameEngine engine, SceneObject parent, string name, string key, Vector2 pos)
    {
        var row = UiKit.Node(parent, name, pos, new Vector2(420, 90));
        Caption(row, "Text", key, new Vector2(-90, 0), new Vector2(220, 60), 40);
        var bg = UiKit.Image(row, "Switch", UiKit.Sprite(engine, "switch_bg"), new Vector2(110, 0), SwitchSize, sliced: true);
        var knob = UiKit.Image(bg.Object, "Handle", UiKit.Sprite(engine, "switch_knob"), new Vector2(-KnobTravel, 0), new Vector2(KnobSize, KnobSize));
        var sw = bg.Object.AddComponent<SwitchView>();
        sw.bg = bg;
        sw.handle = knob;
        sw.bgNormal = SwitchOff;
        sw.bgSelect = SwitchOn;
        sw.handleNormal = new Color4(0.86f, 0.84f, 0.9f);
        sw.handleSelect = Color4.White;
        sw.normalPos = -KnobTravel;
        sw.selectPos = KnobTravel;
        // Colours and knob position begin in the off state, matching each other until OnShow
        // applies the saved setting.
        bg.Color = SwitchOff;
        knob.Color = sw.handleNormal;
        return sw;
    }

    private static Button Link(GameEngine engine, SceneObject parent, string name, string key, Vector2 pos, Action onClick, string sprite = "btn_gold", Vector2? size = null)
    {
        // Falls back to the green sprite when the requested one is missing, and to the key itself
        // when there is no translation.
        var b = UiKit.CaptionButton(parent, name, UiKit.Sprite(engine, sprite) ?? UiKit.Sprite(engine, "btn_green"), Localization.GetString(key) ?? key, pos, size ?? LinkButtonSize, onClick);
        b.Object.Find("Text")!.AddComponent<LocalizedText>().key = key;
        return b;
    }

    private static Label Caption(SceneObject parent, string name, string key, Vector2 pos, Vector2 size, float font)
    {
        // Right-aligned so that captions of any length end beside the switch: the box ends at -90
        // + 110 = 20 and the switch begins at 110 - 75 = 35.
        var l = UiKit.Text(parent, name, Localization.GetString(key) ?? key, pos, size, font, align: HAlign.Right);
        l.Object.AddComponent<LocalizedText>().key = key;
        return l;
    }
}
