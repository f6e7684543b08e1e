using Velvora.Engine;
using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;

namespace Velvora.Game.UI;

/// <summary>
/// One transient message line over everything. The first toast component that wakes becomes <see cref="Instance"/>
/// and lives across scene loads; copies made later stay inert. Each message shows the panel, sized to the text
/// plus <see cref="PaddingWidth"/> × <see cref="PaddingHeight"/>, for <see cref="ShowSeconds"/> of real time; a newer
/// message replaces the text and the panel stays up until the last one's time has run out. Main thread.
/// </summary>
public class Toast : Component
{
    public const float ShowSeconds = 1.8f;
    public const float PaddingWidth = 80f;
    public const float PaddingHeight = 80f;

    // Designer values of the toast view.
    public const string BackgroundSprite = "toast_bg";
    public const float BottomOffset = 230f;
    public const float FontSize = 40f;
    public static readonly Color4 TextColor = new(1f, 0.96f, 0.86f, 1f);
    public static readonly Vector2 StartPanelSize = new(240, 120);

    public static Toast? Instance;

    /// <summary>The background panel; its object is shown while messages are pending.</summary>
    public Image? bg;

    /// <summary>The message line.</summary>
    public Label? text;

    /// <summary>Messages shown whose display time has not yet run out.</summary>
    public int mToastCount;

    private Action? _decrement;

    /// <summary>The message line shown last.</summary>
    public string Text => text?.Text ?? "";

    /// <summary>Whether the panel is shown.</summary>
    public bool Visible => bg is { Object.ActiveSelf: true };

    protected override void Awake()
    {
        _decrement = Decrement;
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The text of the last message asked for, shown or not (the session's log and checks read it).</summary>
    public static string? LastMessage { get; private set; }

    internal static void ResetLastForTests() => LastMessage = null;

    /// <summary>Shows <paramref name="msg"/>; nothing happens while no toast exists.</summary>
    public static void Message(string? msg)
    {
        LastMessage = msg;
        var t = Instance;
        if (t is null || t.IsDestroyed || t.bg is null) return;
        t.Show(msg ?? "");
    }

    private void Show(string msg)
    {
        bg!.Object.SetActive(true);
        mToastCount += 1;
        if (text is not null)
        {
            text.Text = msg;
            // Measured now, so the panel fits this text in the frame it appears.
            text.ApplyLayout();
            var size = text.PreferredSize + new Vector2(PaddingWidth, PaddingHeight);
            UIUtils.SetRectSize(bg.Rect, size);
        }
        UIUtils.DelayAction(_decrement, ShowSeconds, this);
    }

    private void Decrement()
    {
        mToastCount -= 1;
        if (mToastCount <= 0 && bg is not null) bg.Object.SetActive(false);
    }

    /// <summary>
    /// The toast view as a detached tree for a template: a full-screen root that takes no pointer, holding the
    /// panel (hidden) near the bottom of the screen and its text.
    /// </summary>
    public static SceneObject BuildPrototype(ResourceLoader? resources)
    {
        var root = new SceneObject("Toast");
        root.Rect.Stretch();
        var panel = root.AddChild("Bg");
        panel.Rect.Anchor = new Vector2(0.5f, 0);
        panel.Rect.AnchoredPosition = new Vector2(0, BottomOffset);
        panel.Rect.SizeDelta = StartPanelSize;
        var image = panel.AddComponent<Image>();
        image.Sprite = resources?.GetSprite(BackgroundSprite);
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        if (image.Sprite is null) image.Color = new Color4(0.05f, 0.04f, 0.12f, 0.9f);
        var line = panel.AddChild("Text");
        var label = line.AddComponent<Label>();
        label.FontSize = FontSize;
        label.Color = TextColor;
        label.AutoSize = AutoSize.Width | AutoSize.Height;
        panel.SetActive(false);
        var toast = root.AddComponent<Toast>();
        toast.bg = image;
        toast.text = label;
        return root;
    }
}
