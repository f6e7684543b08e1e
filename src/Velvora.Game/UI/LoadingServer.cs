using Velvora.Engine;
using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;

namespace Velvora.Game.UI;

/// <summary>
/// The slot scene's blocking wait indicator, shown only for server answers slower than the asked delay: a dim
/// backdrop that swallows the pointer, with an icon turning −360° every <see cref="TurnSeconds"/> on real time.
/// It is visible exactly while <see cref="bg"/> is active. The delay counts down on game time. Main thread.
/// </summary>
public class LoadingServer : Component
{
    public const float TurnSeconds = 3f;

    // Designer values of the indicator.
    public const string SpinnerSprite = "loading_spinner";
    public static readonly Vector2 SpinnerSize = new(128, 128);
    public static readonly Color4 BackdropColor = new(0.02f, 0.01f, 0.06f, 0.55f);

    /// <summary>The spinning icon.</summary>
    public RectTransform? loading;

    /// <summary>The backdrop object.</summary>
    public SceneObject? bg;

    /// <summary>Seconds still to wait before showing; 0 = no pending show.</summary>
    public float delay;

    public bool Visible => bg is { ActiveSelf: true };

    /// <summary>Shows after <paramref name="delay"/> seconds (at once for 0 or less); nothing while already visible.</summary>
    public void ShowLoading(float delay = 0)
    {
        if (Visible) return;
        this.delay = delay;
        if (delay <= 0) Show();
    }

    public void Show()
    {
        delay = 0;
        bg?.SetActive(true);
        if (loading is null) return;
        loading.KillTweens();
        loading.LocalRotation = 0;
        loading.RotateTo(-360f, TurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetRealTime();
    }

    public void Dismiss()
    {
        delay = 0;
        if (!Visible) return;
        loading?.KillTweens();
        bg?.SetActive(false);
    }

    protected override void Update()
    {
        if (delay <= 0) return;
        delay -= Time.DeltaTime;
        if (delay <= 0) Show();
    }

    /// <summary>Builds the indicator under <paramref name="parent"/> (drawn above its earlier children), hidden.</summary>
    public static LoadingServer Build(SceneObject parent, ResourceLoader? resources)
    {
        var root = parent.AddChild("LoadingServer");
        root.Rect.Stretch();
        var backdrop = root.AddChild("Bg");
        backdrop.Rect.Stretch();
        backdrop.AddComponent<Image>().Color = BackdropColor;
        var icon = backdrop.AddChild("Loading");
        icon.Rect.SizeDelta = SpinnerSize;
        var image = icon.AddComponent<Image>();
        image.Sprite = resources?.GetSprite(SpinnerSprite);
        image.RaycastTarget = false;
        backdrop.SetActive(false);
        var indicator = root.AddComponent<LoadingServer>();
        indicator.bg = backdrop;
        indicator.loading = icon.Rect;
        return indicator;
    }
}
