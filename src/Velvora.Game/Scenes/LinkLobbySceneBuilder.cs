/*
 * Assembles the hall's canvas and wires its taps and balances to the Lobby component. Build first
 * makes the background, logo, title, balance panels and central figure, yields once, and then
 * makes one framed button per row of Entries. Picture adds an image that ignores taps, for art
 * that only decorates, while Balance builds a panel and returns the rolling number that Lobby
 * keeps. Objects are created from back to front, so the order of the blocks in Build matters. Taps
 * on the figure reach Lobby.OnZeus, and those on an entry reach Lobby.OnOther with its order
 * number.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.SceneManagement;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;
using Velvora.Game.UI;

namespace Velvora.Game.Scenes;

/// <summary>
/// Builds the hall "LinkLobbyScene": the temple at night, the title, the two balances, the central figure (Zeus's
/// thunderbolt in a halo of rays, the way back to the machine) and the halls of four other gods, not open yet
/// (entries 1 to 4). Every designer value is named here.
/// </summary>
public sealed class LinkLobbySceneBuilder : ISceneBuilder
{
    // ---- designer values (layout units of the 1920 × 1080 reference) ----
    public const string BackgroundSprite = "bg_night_temple";
    public const string LogoSprite = "logo";
    public static readonly Vector2 LogoSize = new(820, 240);
    /// <summary>
    /// Measured from the middle of the top edge, as the logo and the title are anchored there;
    /// negative y goes down.
    /// </summary>
    public static readonly Vector2 LogoPosition = new(0, -150);

    public const string TitleKey = "hall";
    public const string TitleText = "HALL OF GODS";
    public static readonly Vector2 TitlePosition = new(0, -300);
    public const float TitleFontSize = 56f;
    public static readonly Color4 TitleColor = new(0.96f, 0.78f, 0.3f, 1f);

    public const string PanelSprite = "hud_panel";
    public static readonly Vector2 PanelSize = new(380, 96);
    /// <summary>Money in the upper-left corner, chips in the upper-right one, clear of the title.</summary>
    public static readonly Vector2 MoneyPanelPosition = new(250, -70);
    /// <summary>
    /// Mirrors the money panel about the screen's centre: same height, opposite x, anchored to the
    /// right corner instead of the left.
    /// </summary>
    public static readonly Vector2 ChipsPanelPosition = new(-250, -70);
    public const string MoneyIcon = "icon_money";
    public const string ChipsIcon = "icon_chips";
    public static readonly Vector2 IconSize = new(84, 84);
    public const float BalanceFontSize = 40f;
    public static readonly Color4 BalanceColor = new(1f, 0.93f, 0.7f, 1f);

    public const string FigureSprite = "symbol_09";
    public const string FigureHaloSprite = "rays";
    public static readonly Vector2 FigureSize = new(420, 420);
    /// <summary>
    /// Wider than the figure by 340, so the rays show 170 units beyond it on each side.
    /// </summary>
    public static readonly Vector2 FigureHaloSize = new(760, 760);
    public static readonly Vector2 FigurePosition = new(0, -60);
    public static readonly Color4 FigureHaloColor = new(1f, 0.86f, 0.45f, 0.75f);

    public const string EntryFrameSprite = "window_frame";
    public const string EntryLockSprite = "padlock";
    /// <summary>
    /// The width of 300 is tied to the positions in Entries: those at −720 and −420 are 300 apart,
    /// so their frames just touch at −570. The inner frames end at ±270, which leaves 60 units to
    /// the figure's edge at ±210. A larger width makes neighbours overlap.
    /// </summary>
    public static readonly Vector2 EntrySize = new(300, 340);
    public static readonly Vector2 EntryArtSize = new(200, 200);
    public static readonly Vector2 EntryLockSize = new(64, 64);
    public const float EntryFontSize = 34f;
    public static readonly Color4 EntryTint = new(0.78f, 0.78f, 0.86f, 1f);

    /// <summary>The other halls: order number (reported on a tap), picture, name, position.</summary>
    public static readonly (int Order, string Sprite, string Name, Vector2 Position)[] Entries =
    [
        (1, "symbol_08", "Poseidon", new Vector2(-720, -120)),
        (2, "symbol_04", "Athena", new Vector2(-420, -120)),
        (3, "symbol_07", "Ares", new Vector2(420, -120)),
        (4, "symbol_02", "Apollo", new Vector2(720, -120)),
    ];

    /// <summary>
    /// An iterator that does its work in two steps around a single yield. The caller must enumerate
    /// it to the end, or the entries are never created.
    /// </summary>
    public IEnumerable<float> Build(Scene scene, GameEngine engine)
    {
        var res = engine.Resources;
        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        canvas.AddComponent<CanvasScaler>();
        // The same shape rule as the machine below: both scenes share one root layout.
        canvas.AddComponent<Velvora.Game.Core.DeviceAdapter>();
        var lobby = canvas.AddComponent<Lobby>();

        var bg = canvas.AddChild("Background");
        bg.Rect.Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.Sprite = res.GetSprite(BackgroundSprite);
        bgImage.Cover = true;

        var logo = canvas.AddChild("Logo");
        logo.Rect.Anchor = new Vector2(0.5f, 1);
        logo.Rect.AnchoredPosition = LogoPosition;
        logo.Rect.SizeDelta = LogoSize;
        Picture(logo, res, LogoSprite);

        var title = canvas.AddChild("Title");
        title.Rect.Anchor = new Vector2(0.5f, 1);
        title.Rect.AnchoredPosition = TitlePosition;
        title.Rect.SizeDelta = new Vector2(1200, TitleFontSize * 1.4f);
        var titleLabel = title.AddComponent<Label>();
        titleLabel.FontSize = TitleFontSize;
        titleLabel.Color = TitleColor;
        titleLabel.Effect = TextEffect.Outline;
        // The literal text is in place before the localisation component receives its key.
        titleLabel.Text = TitleText;
        title.AddComponent<LocalizationComponent>().SetLocalizationParams(TitleKey);

        // The type argument picks which roll component drives the number; the anchors are the
        // upper-left and upper-right corners, which the panel offsets are measured from.
        lobby.moneyRoll = Balance<MoneyRoll>(canvas, res, "Money", MoneyIcon, new Vector2(0, 1), MoneyPanelPosition);
        lobby.chipsRoll = Balance<ChipsRoll>(canvas, res, "Chips", ChipsIcon, new Vector2(1, 1), ChipsPanelPosition);

        // Created before Zeus at the same position, so that it lies behind him.
        var halo = canvas.AddChild("Halo");
        halo.Rect.AnchoredPosition = FigurePosition;
        halo.Rect.SizeDelta = FigureHaloSize;
        Picture(halo, res, FigureHaloSprite).Color = FigureHaloColor;
        var zeus = canvas.AddChild("Zeus");
        zeus.Rect.AnchoredPosition = FigurePosition;
        zeus.Rect.SizeDelta = FigureSize;
        // Built by hand rather than with Picture, which would turn off the raycast target that the
        // button on this object needs.
        var figure = zeus.AddComponent<Image>();
        figure.Sprite = res.GetSprite(FigureSprite);
        figure.PreserveAspect = true;
        zeus.AddComponent<Button>().Clicked += lobby.OnZeus;
        lobby.zeus = zeus.Rect;
        // Everything assigned to the Lobby component is set by this point; only the entries remain
        // for the next step.
        yield return 0.5f;

        foreach (var (order, sprite, name, at) in Entries)
        {
            var entry = canvas.AddChild("Entry" + order);
            entry.Rect.AnchoredPosition = at;
            entry.Rect.SizeDelta = EntrySize;
            var frame = entry.AddComponent<Image>();
            frame.Sprite = res.GetSprite(EntryFrameSprite);
            frame.Type = ImageType.Sliced;
            frame.BorderScale = 0.5f;
            // Declared inside the loop, so each handler keeps its own number: a tap on Ares
            // reports 3, whatever entry was built last.
            int n = order;
            entry.AddComponent<Button>().Clicked += () => lobby.OnOther(n);
            var art = entry.AddChild("Art");
            art.Rect.AnchoredPosition = new Vector2(0, 30);
            art.Rect.SizeDelta = EntryArtSize;
            // Picture leaves the art and the padlock out of hit testing, so a tap on them still
            // counts for the entry's frame.
            Picture(art, res, sprite).Color = EntryTint;
            var lockIcon = entry.AddChild("Lock");
            // Gives (90, −60). The art is centred at y = 30, so its lower-right corner is (100,
            // −70), and the padlock's centre lies 10 units inside it both ways.
            lockIcon.Rect.AnchoredPosition = new Vector2(EntryArtSize.X / 2 - 10, 30 - EntryArtSize.Y / 2 + 10);
            lockIcon.Rect.SizeDelta = EntryLockSize;
            Picture(lockIcon, res, EntryLockSprite);
            var caption = entry.AddChild("Name");
            // −170 + 50 puts the caption at y = −120, 50 units above the frame's bottom edge.
            caption.Rect.AnchoredPosition = new Vector2(0, -EntrySize.Y / 2 + 50);
            caption.Rect.SizeDelta = new Vector2(EntrySize.X - 40, EntryFontSize * 1.4f);
            var label = caption.AddComponent<Label>();
            label.FontSize = EntryFontSize;
            label.Color = BalanceColor;
            label.Text = name;
        }
    }

    /// <summary>
    /// Returns the image so that a caller can tint it, as the halo and the entry art do.
    /// </summary>
    private static Image Picture(SceneObject o, ResourceLoader res, string sprite)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = res.GetSprite(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Builds the panel, icon and value label, then links the label to a new T. The roll sits on
    /// the label's own object, and the caller has to store it.
    /// </summary>
    private static T Balance<T>(SceneObject canvas, ResourceLoader res, string name, string icon, Vector2 anchor, Vector2 at) where T : TextRoll, new()
    {
        var panel = canvas.AddChild(name);
        panel.Rect.Anchor = anchor;
        panel.Rect.AnchoredPosition = at;
        panel.Rect.SizeDelta = PanelSize;
        var back = panel.AddComponent<Image>();
        back.Sprite = res.GetSprite(PanelSprite);
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        var iconObj = panel.AddChild("Icon");
        iconObj.Rect.Anchor = new Vector2(0, 0.5f);
        // Gives x = 48 from the panel's left edge, so the 84-wide icon begins 6 units in.
        iconObj.Rect.AnchoredPosition = new Vector2(IconSize.X / 2 + 6, 0);
        iconObj.Rect.SizeDelta = IconSize;
        Picture(iconObj, res, icon);
        var text = panel.AddChild("Value");
        text.Rect.AnchoredPosition = new Vector2(IconSize.X / 2, 0);
        // The width is 380 − 84 − 40 = 256. Shifted right by 42, the box spans −86 to 170 in a
        // panel that runs from −190 to 190, which leaves 14 units after the icon and 20 before the
        // right edge.
        text.Rect.SizeDelta = new Vector2(PanelSize.X - IconSize.X - 40, BalanceFontSize * 1.4f);
        var label = text.AddComponent<Label>();
        label.FontSize = BalanceFontSize;
        label.Color = BalanceColor;
        // The box has a fixed width while the balance can grow, so the text is fitted to it.
        label.BestFit = true;
        var roll = text.AddComponent<T>();
        roll.text = label;
        return roll;
    }
}
