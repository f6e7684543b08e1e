/*
 * Shows a window with the session's length and winnings and two ways out, playing on or quitting.
 * Create builds it hidden and wires the buttons; OnShow then counts the showing and writes a fresh
 * message from SessionFigures. It keeps no timer of its own, so deciding when a reminder is due is
 * left to its caller.
 */
using System.Globalization;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>
/// The play reminder: after every chosen stretch of play (game clock) it says how long the session has lasted and
/// what it has won, and offers to keep playing or to quit the game. Main thread.
/// </summary>
public sealed class SessionReminder : UIBase
{
    public static readonly Vector2 WindowSize = new(1000, 620);

    public Label? text;

    /// <summary>Reminders shown since the process started.</summary>
    public static int Shown { get; private set; }

    internal static void ResetStatsForTests() => Shown = 0;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        Shown++;
        base.OnShow(ani, data);
        // The text is composed once per opening, so the figures stand still while the window is
        // up.
        if (text is not null) text.Text = Message();
    }

    /// <summary>
    /// {0} is the duration, {1} the chips and {2} the money. A translation may reorder or drop
    /// them, but an index above 2 makes string.Format throw.
    /// </summary>
    public static string Message() => string.Format(CultureInfo.InvariantCulture,
        Localization.GetString("reminder_text") ?? "You have been playing for {0}.\nThis session you won {1} chips and {2} money.",
        SessionFigures.FormatDuration(SessionFigures.SecondsPlayed), FormatUtils.FormatThousand(SessionFigures.ChipsWon),
        FormatUtils.FormatF2((double)SessionFigures.MoneyWon));

    public void KeepPlaying() => Hide(true);

    public void Quit()
    {
        Hide(false);
        AppExit.Request();
    }

    /// <summary>
    /// Escape counts as playing on, like the close button, so only the Quit button asks the game to
    /// exit.
    /// </summary>
    public override void OnEscape() => KeepPlaying();

    public static SessionReminder Create(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("SessionReminder");
        o.SetActive(false);
        var w = o.AddComponent<SessionReminder>();
        var content = WindowFrame.Build(engine, w, "reminder", WindowSize, onClose: w.KeepPlaying);
        // Left empty here; OnShow fills it.
        w.text = UiKit.Text(content, "Text", "", new Vector2(0, 40), new Vector2(820, 220), 40, UiKit.Ivory);
        w.text.WordWrap = true;
        var keep = UiKit.CaptionButton(content, "KeepPlaying", UiKit.Sprite(engine, "btn_green"), Localization.GetString("reminder_keep") ?? "KEEP PLAYING",
            new Vector2(-210, -200), new Vector2(380, 110), w.KeepPlaying);
        keep.Object.Find("Text")!.AddComponent<LocalizedText>().key = "reminder_keep";
        var quit = UiKit.CaptionButton(content, "Quit", UiKit.Sprite(engine, "btn_red"), Localization.GetString("reminder_quit") ?? "QUIT",
            new Vector2(210, -200), new Vector2(380, 110), w.Quit);
        quit.Object.Find("Text")!.AddComponent<LocalizedText>().key = "reminder_quit";
        return w;
    }
}
