using System.Globalization;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>
/// This session's figures in a small panel under the top bar: time played, spins, chips and money won, videos
/// watched. Not a window: it blocks nothing and play goes on beside it. Toggled by its HUD button and by I.
/// </summary>
public sealed class SessionPanel : Component
{
    public static readonly Vector2 Position = new(752, 285);
    public static readonly Vector2 Size = new(350, 250);
    public static readonly string[] Keys = ["session_time", "session_spins", "session_chips", "session_money", "session_videos"];

    public readonly Label?[] values = new Label?[5];
    private float _refresh;

    public bool IsOpen => Object.ActiveSelf;

    public void Toggle() => Object.SetActive(!Object.ActiveSelf);

    protected override void OnEnable()
    {
        _refresh = 0;
        Refresh();
    }

    protected override void Update()
    {
        // The clock line changes every second; the rest when an answer comes, which is rarer still.
        _refresh -= Time.RealDeltaTime;
        if (_refresh > 0) return;
        _refresh = 0.25f;
        Refresh();
    }

    /// <summary>The five values, in the order of <see cref="Keys"/>.</summary>
    public static string[] Values() =>
    [
        SessionFigures.FormatDuration(SessionFigures.SecondsPlayed),
        FormatUtils.FormatThousand(SessionFigures.Spins),
        FormatUtils.FormatThousand(SessionFigures.ChipsWon),
        FormatUtils.FormatF2((double)SessionFigures.MoneyWon),
        SessionFigures.VideosWatched.ToString(CultureInfo.InvariantCulture),
    ];

    public void Refresh()
    {
        var v = Values();
        for (var i = 0; i < values.Length; i++) if (values[i] is { } l) l.Text = v[i];
    }

    public static SessionPanel Create(GameEngine engine, SceneObject parent)
    {
        var o = UiKit.Node(parent, "SessionPanel", Position, Size);
        // under its button, which keeps to the top edge on a tall window
        var top = new Vector2(0.5f, 1);
        o.Rect.Anchor = top;
        o.Rect.AnchoredPosition = HudBuilder.FromCentre(Position, top);
        var bg = o.AddComponent<Image>();
        bg.Sprite = UiKit.Sprite(engine, "hud_win_panel");
        bg.Type = ImageType.Sliced;
        // Play goes on beside it: the panel takes no presses but its close button's.
        bg.RaycastTarget = false;
        var panel = o.AddComponent<SessionPanel>();
        var title = UiKit.Text(o, "Title", Localization.GetString("session") ?? "THIS SESSION", new Vector2(-10, Size.Y / 2 - 30), new Vector2(Size.X - 90, 40), 30, UiKit.Gold);
        title.Object.AddComponent<LocalizedText>().key = "session";
        UiKit.Button(o, "Close", UiKit.Sprite(engine, "btn_close"), new Vector2(Size.X / 2 - 24, Size.Y / 2 - 24), panel.Toggle, new Vector2(50, 50));
        for (var i = 0; i < Keys.Length; i++)
        {
            var y = Size.Y / 2 - 72 - i * 38;
            var name = UiKit.Text(o, "Name" + i, Localization.GetString(Keys[i]) ?? Keys[i], new Vector2(-50, y), new Vector2(220, 34), 26, UiKit.Ivory, HAlign.Left);
            name.Object.AddComponent<LocalizedText>().key = Keys[i];
            panel.values[i] = UiKit.Text(o, "Value" + i, "", new Vector2(100, y), new Vector2(130, 34), 26, UiKit.Gold, HAlign.Right);
        }
        o.SetActive(false);
        return panel;
    }
}
