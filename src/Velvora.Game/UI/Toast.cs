using Velvora.Game.Core;

namespace Velvora.Game.UI;

/// <summary>
/// One transient message line. The first toast created becomes <see cref="Instance"/> and lives across scenes;
/// each message keeps the panel up for 1.8 s of real time.
/// </summary>
public partial class Toast
{
    public const float ShowSeconds = 1.8f;
    public const float PaddingWidth = 80f;
    public const float PaddingHeight = 80f;

    public static Toast? Instance;

    /// <summary>Messages shown whose display time has not yet run out.</summary>
    public int mToastCount;

    /// <summary>The message line.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Whether the panel is shown.</summary>
    public bool Visible { get; private set; }

    /// <summary>Measures a text (width, height) for sizing the panel; the view sets it.</summary>
    public Func<string, (float W, float H)> Measure { get; set; } = static s => (s.Length * 18f, 36f);

    public (float W, float H) PanelSize { get; private set; }

    /// <summary>Called by the view when it changes (the widget redraws).</summary>
    public event Action? Changed;

    /// <summary>The first toast wins; later copies (a restart makes one) stay inert.</summary>
    public static Toast Create()
    {
        var t = new Toast();
        Instance ??= t;
        return t;
    }

    public static void Message(string? msg)
    {
        var t = Instance;
        if (t is null) return;
        t.Visible = true;
        t.mToastCount += 1;
        t.Text = msg ?? "";
        var (w, h) = t.Measure(t.Text);
        t.PanelSize = (w + PaddingWidth, h + PaddingHeight);
        t.Changed?.Invoke();
        UIUtils.DelayAction(t.Decrement, ShowSeconds);
    }

    private void Decrement()
    {
        mToastCount -= 1;
        if (mToastCount <= 0)
        {
            Visible = false;
            Changed?.Invoke();
        }
    }
}
