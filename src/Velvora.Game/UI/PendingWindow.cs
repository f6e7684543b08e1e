using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>
/// A window whose feature is not in the game yet: a real framed window with its localized title, a short notice
/// and a close button, opened and counted like any other. <see cref="Closed"/> lets the scene continue the flow
/// that opened it (for example hand the spin button back).
/// </summary>
public sealed class PendingWindow : UIAdBase
{
    public const string NoticeKey = "not_available";

    /// <summary>The arguments of the last opening.</summary>
    public object?[] LastData { get; private set; } = Array.Empty<object?>();

    /// <summary>Runs once the window has been asked to close, with the arguments it was opened with.</summary>
    public Action<object?[]>? Closed;

    public string TitleKey { get; private set; } = "";

    private static readonly List<string> s_opened = new();

    /// <summary>Openings of any such window since the process started (the session summary reports them).</summary>
    public static int Opened => s_opened.Count;

    /// <summary>The title key of each opening, in order.</summary>
    public static IReadOnlyList<string> OpenedTitles => s_opened;

    internal static void ResetCountsForTests() => s_opened.Clear();

    /// <summary>Builds the window under <paramref name="parent"/>, hidden.</summary>
    public static PendingWindow Create(GameEngine engine, SceneObject parent, string name, string titleKey)
    {
        var o = parent.AddChild(name);
        o.SetActive(false);
        var w = o.AddComponent<PendingWindow>();
        w.TitleKey = titleKey;
        var content = WindowFrame.Build(engine, w, titleKey, new Vector2(1000, 560));
        var notice = UiKit.Text(content, "Notice", Localization.GetString(NoticeKey) ?? "Coming soon.", new Vector2(0, 20), new Vector2(820, 220), 44);
        notice.Object.AddComponent<LocalizedText>().key = NoticeKey;
        UiKit.CaptionButton(content, "Ok", UiKit.Sprite(engine, "btn_green"), Localization.GetString("ok") ?? "OK", new Vector2(0, -170), new Vector2(300, 110), () => w.Hide(true))
            .Object.Find("Text")!.AddComponent<LocalizedText>().key = "ok";
        return w;
    }

    protected override Engine.Scene.RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        LastData = data;
        s_opened.Add(TitleKey);
        base.OnShow(ani, data);
    }

    protected override void OnHide(bool ani)
    {
        base.OnHide(ani);
        var done = Closed;
        done?.Invoke(LastData);
    }
}
