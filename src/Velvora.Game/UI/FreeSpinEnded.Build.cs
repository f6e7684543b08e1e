/*
 * Assembles the result window in code and stores the parts the rest of the class drives: counters,
 * buttons, multiplier pictures and the roulette strip. The strip is created without cells;
 * BuildStrip adds them and sets their pictures when the window is shown with a round's info. Sizes
 * here share CellWidth, CellHeight and RestX with the roulette code, so the two must change
 * together.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

public sealed partial class FreeSpinEnded
{
    // ---- designer values (layout units of the window's content) ----
    public static readonly Vector2 WindowSize = new(1320, 960);
    public static readonly Vector2 ChipsPanelPos = new(-290, 250);
    public static readonly Vector2 MoneyPanelPos = new(290, 250);
    public static readonly Vector2 PanelSize = new(500, 120);
    public static readonly Vector2 RoulettePos = new(0, 10);
    public static readonly Vector2 RouletteFrameSize = new(1040, 240);
    /// <summary>
    /// Five whole cells are visible, 5 × 174 = 870 wide, which leaves the middle one under the
    /// marker.
    /// </summary>
    public static readonly Vector2 ViewportSize = new(CellWidth * 5, CellHeight);
    public static readonly Vector2 MarkerSize = new(196, 170);
    public static readonly Vector2 ButtonSize = new(520, 130);
    /// <summary>
    /// Mirrors CollectBeside across the centre: 744 between centres less a 520 button width leaves
    /// a gap of 224.
    /// </summary>
    public static readonly Vector2 GetMultiplePos = new(372, -360);

    /// <summary>Names of the multiplier pictures by order (order k + 1 at index k), as drawn for the default table.</summary>
    public static readonly string[] MultipleSprites =
    {
        "freespin_x1", "freespin_x1_5", "freespin_x2", "freespin_x2_5", "freespin_x3", "freespin_x4", "freespin_x5", "freespin_x10",
    };

    /// <summary>Builds the result window under <paramref name="layer"/>, hidden.</summary>
    public static FreeSpinEnded Create(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("FreeSpinEnded");
        o.SetActive(false);
        var w = o.AddComponent<FreeSpinEnded>();
        var content = WindowFrame.Build(engine, w, "total_win", WindowSize, closeButton: false);
        if (UiKit.Sprite(engine, "freespin_frame") is { } frame) content.GetComponent<Image>()!.Sprite = frame;
        // A missing picture is added as null rather than skipped, because BuildStrip looks
        // pictures up by index and a gap would shift all later multipliers.
        foreach (var name in MultipleSprites) w.multiple.Add(UiKit.Sprite(engine, name));

        var chipsPanel = UiKit.Image(content, "Chips", UiKit.Sprite(engine, "panel_inner"), ChipsPanelPos, PanelSize, sliced: true);
        UiKit.Image(chipsPanel.Object, "Icon", UiKit.Sprite(engine, "icon_chips"), new Vector2(-PanelSize.X / 2 + 50, 0), new Vector2(96, 96));
        w.chips = Counter<ChipsRoll>(chipsPanel.Object, new Vector2(40, 0), 60);
        var moneyPanel = UiKit.Image(content, "Money", UiKit.Sprite(engine, "panel_inner"), MoneyPanelPos, PanelSize, sliced: true);
        w.moneyIcon = UiKit.Image(moneyPanel.Object, "Icon", UiKit.Sprite(engine, "icon_money"), new Vector2(-PanelSize.X / 2 + 50, 0), new Vector2(96, 96));
        w.money = Counter<MoneyRoll>(moneyPanel.Object, new Vector2(40, 0), 60);

        var roulette = UiKit.Image(content, "Roulette", UiKit.Sprite(engine, "freespin_roulette_frame"), RoulettePos, RouletteFrameSize);
        if (roulette.Sprite is null) roulette.Color = new Color4(0.1f, 0.08f, 0.25f);
        var viewport = UiKit.Node(roulette.Object, "Viewport", Vector2.Zero, ViewportSize);
        viewport.AddComponent<RectClip>();
        var strip = UiKit.Node(viewport, "Strip", Vector2.Zero, new Vector2(CellWidth * CellCount, CellHeight));
        // The stop formula measures from the strip's left edge, so this pivot must stay at x 0.
        // RestX is -174 × 3.5 = -609, which centres cell 3, the 1× picture.
        strip.Rect.Pivot = new Vector2(0, 0.5f);
        strip.AddComponent<HorizontalLayoutGroup>();
        strip.Rect.LocalPosition = new Vector2(RestX, 0);
        w.multipleContent = strip.Rect;
        // Added to the frame, not the viewport: at 170 high it would be cut by the 125-high clip.
        UiKit.Image(roulette.Object, "Marker", UiKit.Sprite(engine, "freespin_roulette_marker"), Vector2.Zero, MarkerSize);

        var get = UiKit.Button(content, "GetMultiple", UiKit.Sprite(engine, "btn_gold"), GetMultiplePos, w.Multiple, ButtonSize, sliced: true);
        // The caption gets no LocalizedText, unlike collect's, since ShowGetMultiple switches it
        // between the localized text and ONCE MORE.
        w.getMultipleText = UiKit.Text(get.Object, "Text", Localization.GetString(GetMultipleKey) ?? "", new Vector2(20, 0), ButtonSize - new Vector2(110, 30), 40);
        UiKit.Image(get.Object, "Video", UiKit.Sprite(engine, "badge_video"), new Vector2(-ButtonSize.X / 2 + 30, ButtonSize.Y / 2 - 10));
        w.getMultiple = get.Object.Rect;

        // Starts beside the multiplier button; the roulette code moves it to the centre whenever
        // that button is hidden.
        var collect = UiKit.CaptionButton(content, "Collect", UiKit.Sprite(engine, "btn_green"), Localization.GetString("collect") ?? "COLLECT", CollectBeside, ButtonSize, w.Collect);
        collect.Object.Find("Text")!.AddComponent<LocalizedText>().key = "collect";
        w.collect = collect.Object.Rect;
        return w;
    }

    private static T Counter<T>(SceneObject parent, Vector2 pos, float font) where T : TextRoll, new()
    {
        // The label is 360 wide around x 40, so it starts at -140, just right of the icon, which
        // ends at -152.
        var label = UiKit.Text(parent, "Count", "0", pos, new Vector2(PanelSize.X - 140, PanelSize.Y - 20), font, UiKit.Gold);
        var roll = label.Object.AddComponent<T>();
        roll.text = label;
        return roll;
    }
}
