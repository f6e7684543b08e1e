/*
 * Builds the object tree of the skill window once and wires it to the Skill component, which stays
 * hidden until Show. Create loads the art and text keys of all skill ids up front, places the
 * widgets with the layout constants, and stores in fields those that OnShow later changes for the
 * offered id. The watch and close buttons call the window's own Watch and Close.
 */
using System.Globalization;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

public sealed partial class Skill
{
    // ---- designer values (layout units) ----
    public const int SkillCount = 5;
    public static readonly Vector2 WindowSize = new(1180, 720);
    public static readonly Vector2 TitlePos = new(0, 350);
    public static readonly Vector2 GlowPos = new(-300, 20);
    public static readonly Vector2 IconPos = new(-300, 20);
    public static readonly Vector2 MultiPos = new(-190, -80);
    public static readonly Vector2 PercentPos = new(-190, -80);
    public static readonly Vector2 DescPos = new(230, 80);
    public static readonly Vector2 DescSize = new(560, 240);
    public static readonly Vector2 WatchPos = new(230, -200);
    public static readonly Vector2 WatchSize = new(400, 120);

    /// <summary>Builds the skill window under <paramref name="layer"/>, hidden.</summary>
    public static Skill Create(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("Skill");
        // Deactivated before anything is added; Show activates the object again when an offer
        // opens.
        o.SetActive(false);
        var w = o.AddComponent<Skill>();
        var content = WindowFrame.Build(engine, w, "skill", WindowSize, onClose: w.Close);
        for (int id = 1; id <= SkillCount; id++)
        {
            string n = id.ToString(CultureInfo.InvariantCulture);
            // The three lists grow together in id order, because OnShow reads them at skillId - 1:
            // id 3 uses index 2.
            w.titles.Add(UiKit.Sprite(engine, "skill_title_" + n));
            w.icons.Add(UiKit.Sprite(engine, "skill_art_" + n));
            w.descs.Add("skill_desc_" + n);
        }
        // The skill's own title art sits on the ribbon in place of the generic caption.
        if (content.Find("Title/Text") is { } caption) caption.SetActive(false);
        // Art of id 1 only fills the slot; OnShow swaps the sprite and resizes it.
        w.title = UiKit.Image(content, "SkillTitle", w.titles[0], TitlePos);

        UiKit.Image(content, "Glow", UiKit.Sprite(engine, "skill_glow"), GlowPos);
        w.icon = UiKit.Image(content, "Icon", w.icons[0], IconPos);
        w.multi_x2 = UiKit.Sprite(engine, "skill_badge_x2");
        w.multi_x3 = UiKit.Sprite(engine, "skill_badge_x3");
        w.multi = UiKit.Image(content, "Multi", w.multi_x3, MultiPos);
        w.percent = UiKit.Image(content, "Percent", UiKit.Sprite(engine, "skill_badge_percent"), PercentPos);
        w.percent.Object.SetActive(false);

        UiKit.Image(content, "DescPanel", UiKit.Sprite(engine, "panel_inner"), DescPos, DescSize + new Vector2(40, 40), sliced: true);
        w.desc = UiKit.Text(content, "Desc", "", DescPos, DescSize, 52);
        w.desc.WordWrap = true;
        // OnShow looks for this component, replaces its key with the offered skill's and refreshes
        // it.
        w.desc.Object.AddComponent<LocalizedText>().key = "skill_desc_1";

        var watch = UiKit.CaptionButton(content, "Watch", UiKit.Sprite(engine, "btn_gold"), Localization.GetString("watch_video") ?? "WATCH",
            WatchPos, WatchSize, w.Watch);
        watch.Object.Find("Text")!.AddComponent<LocalizedText>().key = "watch_video";
        // Offset from the button's left edge: -400 / 2 + 20 = -180.
        UiKit.Image(watch.Object, "Video", UiKit.Sprite(engine, "badge_video"), new Vector2(-WatchSize.X / 2 + 20, 50));
        return w;
    }
}
