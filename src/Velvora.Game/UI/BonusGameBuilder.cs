/*
 * Builds the pick board and its extra-pick offer as hidden scene objects and returns their window
 * components, wired for use. CreateBoard fills the line lists, counter, hint hand, retry button
 * and sprites that BonusGame reads later, and takes the reward template from BuildBadge. Child
 * names matter as much as the fields, because BonusGame looks up "Content/Rect", "Image", "Icon"
 * and "Text" by name. CreateOffer is independent of the board and binds its two buttons to
 * BonusAnother. Nothing is kept here between calls.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>Lays out the pick board and its extra-pick offer.</summary>
public static class BonusGameBuilder
{
    public static readonly Vector2 BoardSize = new(1080, 900);
    public static readonly Vector2 TileSize = new(190, 150);
    public static readonly Vector2 CoverSize = new(170, 130);
    /// <summary>
    /// Distance between tile centres, so it must stay larger than TileSize: 224 - 190 leaves a gap
    /// of 34 across, 170 - 150 a gap of 20 down.
    /// </summary>
    public static readonly Vector2 TileStep = new(224, 170);
    public const float FirstLineY = 232;
    public static readonly Vector2 BadgeSize = new(180, 72);
    public const float BadgeIconScale = 0.55f;

    /// <summary>The board under <paramref name="layer"/>, hidden: "BonusGame/Content/Rect" with lines of "Item0".."Item15".</summary>
    public static BonusGame CreateBoard(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("BonusGame");
        o.SetActive(false);
        var w = o.AddComponent<BonusGame>();
        o.Rect.Stretch();
        var shade = UiKit.Fill(o, "Shade").AddComponent<Image>();
        shade.Color = UiKit.Shade;
        shade.RaycastTarget = true;
        var content = UiKit.Fill(o, "Content");
        // BonusGame slides this node, found as "Content/Rect", and its pop-in ends at RestY. The
        // shade lies outside it and so stays still while the board moves.
        var rect = UiKit.Node(content, "Rect", new Vector2(0, BonusGame.RestY), BoardSize);
        var board = rect.AddComponent<Image>();
        board.Sprite = UiKit.Sprite(engine, "bonus_board") ?? UiKit.Sprite(engine, "window_frame");
        board.Type = ImageType.Sliced;
        board.RaycastTarget = true;

        var ribbon = UiKit.Image(rect, "Title", UiKit.Sprite(engine, "window_title"), new Vector2(0, BoardSize.Y / 2 - 10), new Vector2(700, 120), sliced: true);
        var title = UiKit.Text(ribbon.Object, "Text", Localization.GetString("bonus_game") ?? "BONUS GAME", new Vector2(0, 6), new Vector2(560, 70), WindowFrame.TitleFontSize, UiKit.Gold);
        title.Object.AddComponent<LocalizedText>().key = "bonus_game";

        var counter = UiKit.Image(rect, "Counter", UiKit.Sprite(engine, "bonus_counter") ?? UiKit.Sprite(engine, "panel_inner"), new Vector2(0, BoardSize.Y / 2 - 110), new Vector2(360, 80), sliced: true);
        // Starts empty and has no LocalizedText, because BonusGame.Refresh formats the number of
        // picks left into the localized string itself.
        w.count = UiKit.Text(counter.Object, "Text", "", Vector2.Zero, new Vector2(320, 60), 40, UiKit.Ivory);

        var tile = UiKit.Sprite(engine, "bonus_tile");
        var cover = UiKit.Sprite(engine, "bonus_cover");
        var lines = new[] { w.line1, w.line2, w.line3, w.line4 };
        for (int i = 0; i < 16; i++)
        {
            // Item 6 gives row 1, col 2, so x = (2 - 1.5) * 224 = 112 and y = 232 - 170 = 62. The
            // same split by four is used in BonusGame.Item, so the two must change together.
            int row = i / 4, col = i % 4;
            var pos = new Vector2((col - 1.5f) * TileStep.X, FirstLineY - row * TileStep.Y);
            var item = UiKit.Button(rect, "Item" + i, tile, pos, static () => { }, TileSize);
            // Tiles start without a click action; BonusGame.UpdateItem attaches Pick with the
            // 1-based index to the tiles that are still covered and clickable.
            item.RemoveAllClickListeners();
            UiKit.Image(item.Object, "Image", cover, Vector2.Zero, CoverSize);
            lines[row].Add(item.Object.Rect);
        }

        // Needs the line lists filled above, or Item(5) would be null. Item 5 sits at (-112, 62),
        // which puts the hand at (-42, -8).
        var hand = UiKit.Image(rect, "Hand", UiKit.Sprite(engine, "bonus_hand"), w.Item(5)!.AnchoredPosition + new Vector2(70, -70), new Vector2(120, 140));
        hand.Object.SetActive(false);
        w.pointer = hand.Object.Rect;

        var retry = UiKit.CaptionButton(rect, "Retry", UiKit.Sprite(engine, "btn_gold"), Localization.GetString("retry") ?? "RETRY",
            new Vector2(0, -BoardSize.Y / 2 + 20), new Vector2(320, 100), w.Retry);
        retry.Object.Find("Text")!.AddComponent<LocalizedText>().key = "retry";
        // Hidden until the server refuses the end call; BonusGame.OnEscape also tests this active
        // state to decide whether Escape retries.
        retry.Object.SetActive(false);
        w.retry = retry;

        w.rewardTemplate = BuildBadge(engine);
        w.moneySprite = UiKit.Sprite(engine, "icon_money");
        w.chipsSprite = UiKit.Sprite(engine, "icon_chips");
        w.lifeSprite = UiKit.Sprite(engine, "icon_life");
        return w;
    }

    /// <summary>
    /// Makes the badge outside the scene tree as a template; BonusGame.SetBadge copies it onto a
    /// tile when a reward is first shown there, then fills "Icon" and "Text".
    /// </summary>
    private static ObjectTemplate BuildBadge(GameEngine engine)
    {
        var badge = new SceneObject("Reward");
        badge.Rect.SizeDelta = BadgeSize;
        var plate = badge.AddComponent<Image>();
        plate.Sprite = UiKit.Sprite(engine, "bonus_badge") ?? UiKit.Sprite(engine, "panel_inner");
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = false;
        var row = badge.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 4;
        row.ChildAlignment = new Vector2(0.5f, 0.5f);
        var icon = UiKit.Image(badge, "Icon", UiKit.Sprite(engine, "icon_chips"), Vector2.Zero);
        // The size is reduced by scale because SetBadge calls SetNativeSize after each sprite
        // change, which would overwrite a smaller size set here.
        icon.Object.Rect.LocalScale = new Vector2(BadgeIconScale, BadgeIconScale);
        UiKit.Text(badge, "Text", "", Vector2.Zero, new Vector2(110, 56), 36, UiKit.Gold);
        return new ObjectTemplate(badge);
    }

    /// <summary>The extra-pick offer under <paramref name="layer"/>, hidden: "BonusAnother/Content" with "Watch" and "Claim".</summary>
    public static BonusAnother CreateOffer(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("BonusAnother");
        o.SetActive(false);
        var w = o.AddComponent<BonusAnother>();
        // Without a close button the player leaves through Watch or Claim; Escape claims too.
        var content = WindowFrame.Build(engine, w, "one_more_pick", new Vector2(900, 560), closeButton: false);
        var desc = UiKit.Text(content, "Desc", Localization.GetString("bonus_more_desc") ?? "", new Vector2(0, 70), new Vector2(760, 160), 40);
        desc.Object.AddComponent<LocalizedText>().key = "bonus_more_desc";
        var watch = UiKit.CaptionButton(content, "Watch", UiKit.Sprite(engine, "btn_gold"), Localization.GetString("watch_video") ?? "WATCH",
            new Vector2(-190, -150), new Vector2(320, 110), w.Watch);
        watch.Object.Find("Text")!.AddComponent<LocalizedText>().key = "watch_video";
        UiKit.Image(watch.Object, "Video", UiKit.Sprite(engine, "badge_video"), new Vector2(-150, 50));
        var claim = UiKit.CaptionButton(content, "Claim", UiKit.Sprite(engine, "btn_green"), Localization.GetString("claim") ?? "CLAIM",
            new Vector2(190, -150), new Vector2(320, 110), w.Claim);
        claim.Object.Find("Text")!.AddComponent<LocalizedText>().key = "claim";
        return w;
    }
}
