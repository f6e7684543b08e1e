/*
 * Builds the level-reward window once, hidden, as a tree of named children that the window's other
 * methods later find by path. Create makes the frame, stores the icon and plate sprites in the
 * component, has BuildLevel add the level panel, then lays out the reward items on the shelf.
 * Texts, looks and button states set here are starting values that Refresh and FillItem overwrite;
 * they skip a child they cannot find, so a renamed child silently stops updating.
 */
using System.Globalization;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

public sealed partial class LevelReward
{
    // ---- designer values (layout units) ----
    public static readonly Vector2 WindowSize = new(1500, 900);
    public static readonly Vector2 LevelPos = new(0, 250);
    public static readonly Vector2 RectPos = new(0, -120);
    public static readonly Vector2 RectSize = new(1380, 560);
    public static readonly Vector2 ItemSize = new(200, 260);
    public const float ItemStepX = 222;
    /// <summary>
    /// Row centres, indexed by i / PerRow: 12 items at 6 per row use exactly these two, and a
    /// larger ItemCount would index past the end. With items 260 high the rows span 5 to 265 and
    /// -275 to -15, within the shelf's ±280.
    /// </summary>
    public static readonly float[] RowY = { 135, -145 };
    public const int PerRow = 6;

    /// <summary>Builds the level-reward window under <paramref name="layer"/>, hidden.</summary>
    public static LevelReward Create(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("LevelReward");
        // Awake looks up "Content/Level" and "Content/Rect", which are only added further down, so
        // the object is made inactive before it gets its component.
        o.SetActive(false);
        var w = o.AddComponent<LevelReward>();
        var content = WindowFrame.Build(engine, w, "level_reward", WindowSize, onClose: w.Close);
        w.moneySprite = UiKit.Sprite(engine, "icon_money");
        w.chipsSprite = UiKit.Sprite(engine, "icon_chips");
        w.lifeSprite = UiKit.Sprite(engine, "icon_life");
        w.lockedLook = UiKit.Sprite(engine, "level_item_locked");
        w.readyLook = UiKit.Sprite(engine, "level_item_ready");
        w.claimedLook = UiKit.Sprite(engine, "level_item_claimed");

        BuildLevel(engine, content);
        var rect = UiKit.Image(content, "Rect", UiKit.Sprite(engine, "level_shelf"), RectPos, RectSize, sliced: true).Object;
        var mark = UiKit.Sprite(engine, "level_mark_claimed");
        var video = UiKit.Sprite(engine, "badge_video");
        for (int i = 0; i < ItemCount; i++)
        {
            int row = i / PerRow, col = i % PerRow;
            // Centres the columns on x = 0: column 0 lies at (0 - 2.5) * 222 = -555 and column 5
            // at 555. For i = 7, row 1 and column 1 give (-333, -145).
            var pos = new Vector2((col - (PerRow - 1) / 2f) * ItemStepX, RowY[row]);
            var item = UiKit.Image(rect, "Item" + (i + 1).ToString(CultureInfo.InvariantCulture), w.lockedLook, pos, ItemSize).Object;
            UiKit.Text(item, "Level", "Lv.0", new Vector2(0, 100), new Vector2(160, 40), 30, UiKit.Gold);
            UiKit.Image(item, "RIcon", w.chipsSprite, new Vector2(0, 22));
            UiKit.Text(item, "Text", "", new Vector2(0, -56), new Vector2(180, 46), 36);
            var claim = UiKit.CaptionButton(item, "Button", UiKit.Sprite(engine, "btn_green"), Localization.GetString("claim") ?? "CLAIM",
                new Vector2(0, -112), new Vector2(176, 70), static () => { });
            // Drops the empty handler passed above; FillItem attaches the real one, which needs
            // the reward's configuration.
            claim.RemoveAllClickListeners();
            claim.Object.Find("Text")!.AddComponent<LocalizedText>().key = "claim";
            UiKit.Image(claim.Object, "Video", video, new Vector2(-78, 30), new Vector2(55, 39));
            claim.Object.SetActive(false);
            UiKit.Image(item, "RImg", mark, new Vector2(0, 10)).Object.SetActive(false);
        }
        return w;
    }

    private static void BuildLevel(GameEngine engine, SceneObject content)
    {
        var panel = UiKit.Node(content, "Level", LevelPos, new Vector2(900, 120));
        var icon = UiKit.Image(panel, "Icon", UiKit.Sprite(engine, "level_badge"), new Vector2(-380, 0), new Vector2(120, 120));
        UiKit.Text(icon.Object, "Text", "Lv.0", Vector2.Zero, new Vector2(104, 48), 34, UiKit.Gold);
        UiKit.Text(panel, "Text", "0.00%", new Vector2(60, 30), new Vector2(300, 44), 36);
        UiKit.Image(panel, "ProBg", UiKit.Sprite(engine, "bar_bg"), new Vector2(60, -22), new Vector2(720, 36), sliced: true);
        var pro = UiKit.Image(panel, "Pro", UiKit.Sprite(engine, "bar_fill_gold"), new Vector2(60, -22), new Vector2(708, 26));
        // Filled lets Refresh show progress through FillAmount alone, leaving the size fixed.
        pro.Type = ImageType.Filled;
        pro.FillAmount = 0;
    }
}
