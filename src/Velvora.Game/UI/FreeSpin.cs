using System.Globalization;
using System.Numerics;
using Link;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// Opens when free spins are won: start them at once, or watch a video to have the server double them. Either way
/// the window hands the machine to the round, whose spins then press themselves. Main thread.
/// </summary>
public sealed class FreeSpin : UIAdBase
{
    public const float PulseScale = 0.9f;
    public const float PulseInSeconds = 0.5f;
    public const float PulseOutSeconds = 0.6f;

    /// <summary>The start button, pulsed while the window is shown.</summary>
    public RectTransform? btnStart;

    /// <summary>The doubling call is out.</summary>
    public bool sending;

    /// <summary>"{n} FREE SPINS" under the title.</summary>
    public Label? count;

    /// <summary>Rounds whose free spins the server doubled through this window since the process started.</summary>
    public static int Doubled { get; private set; }

    private TweenHandle _pulse;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        sending = false;
        AudioManager.PlayFreeSpinStart();
        if (data is [FreeSpinInfo info, ..])
        {
            Utils.BigVibrate();
            SetCount(info.max);
        }
    }

    private void SetCount(int spins)
    {
        if (count is null) return;
        count.Text = spins.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnShowAnimatorFinished()
    {
        base.OnShowAnimatorFinished();
        StartPulse();
    }

    protected override void OnHide(bool ani)
    {
        base.OnHide(ani);
        AudioManager.PauseFreeSpinStart();
    }

    protected override void OnHideAnimatorFinished()
    {
        base.OnHideAnimatorFinished();
        StopPulse();
    }

    /// <summary>Escape starts the spins: the round cannot be declined.</summary>
    public override void OnEscape() => OnStartClicked();

    private void StartPulse()
    {
        if (btnStart is null || Engine is null) return;
        StopPulse();
        btnStart.LocalScale = Vector2.One;
        _pulse = Engine.Tweens.Sequence()
            .Append(btnStart.ScaleTo(PulseScale, PulseInSeconds).SetEase(Ease.Linear))
            .Append(btnStart.ScaleTo(1f, PulseOutSeconds).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetTarget(btnStart.Owner)
            .SetRealTime()
            .Handle;
    }

    private void StopPulse()
    {
        _pulse.Kill();
        _pulse = default;
        if (btnStart is not null) btnStart.LocalScale = Vector2.One;
    }

    /// <summary>The pulse is running (tests and the screenshots read it).</summary>
    public bool Pulsing => _pulse.IsActive;

    /// <summary>The start button.</summary>
    public void OnStartClicked()
    {
        if (!showing) return;
        // A doubling already granted is the round the server holds; starting now would spin the smaller one.
        if (sending) return;
        Hide(true);
        StartFreeSpins(LocalPlayer.GetLocalStatus());
    }

    /// <summary>The double button.</summary>
    public void OnDoubleClicked()
    {
        if (!showing || sending) return;
        ShowPlacementVideo(AdPlacements.FreeSpinDouble);
    }

    protected override void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth)
    {
        sending = true;
        StopPulse();
        ApiManager.FreeSpinAd(ad_source, network_id, network_worth, OnDoubled);
        GameManager.ShowLoading(LoadingDelay);
    }

    private void OnDoubled(SlotsBean? bean)
    {
        sending = false;
        GameManager.DismissLoading();
        if (IsDestroyed) return;
        if (bean is null)
        {
            // Refused (the server's toast said why): the player may start or try again.
            if (showing) StartPulse();
            return;
        }
        Doubled++;
        if (bean.local_status?.free_spin_info is { } fs) SetCount(fs.max);
        Hide(true);
        StartFreeSpins(bean.local_status);
    }

    /// <summary>Free-spin music, the HUD's spin counter on the round, and the first free spin pressed.</summary>
    public static void StartFreeSpins(LocalStatus? status)
    {
        AudioManager.PlayBgm(2);
        if (status is not null) UIController.Instance?.SetFreeSpinInfo(status.free_spin_info);
        GameManager.Instance?.GetSpinController()?.OnSlotsStopped(true);
    }

    internal static void ResetStatsForTests() => Doubled = 0;

    // ---- layout (designer values) ----
    public static readonly Vector2 WindowSize = new(1000, 640);
    public static readonly Vector2 BadgePos = new(0, 70);
    public static readonly Vector2 BadgeSize = new(520, 250);
    public static readonly Vector2 DoublePos = new(-220, -200);
    public static readonly Vector2 StartPos = new(220, -200);
    public static readonly Vector2 ButtonSize = new(340, 120);

    /// <summary>Builds the start window under <paramref name="layer"/>, hidden.</summary>
    public static FreeSpin Create(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("FreeSpin");
        o.SetActive(false);
        var w = o.AddComponent<FreeSpin>();
        var content = WindowFrame.Build(engine, w, "free_spins", WindowSize, closeButton: false);
        if (UiKit.Sprite(engine, "freespin_frame") is { } frame) content.GetComponent<Image>()!.Sprite = frame;
        var badge = UiKit.Image(content, "Badge", UiKit.Sprite(engine, "freespin_badge"), BadgePos, BadgeSize);
        w.count = UiKit.Text(badge.Object, "Count", "0", new Vector2(0, 30), new Vector2(300, 150), 130, UiKit.Gold);
        var caption = UiKit.Text(badge.Object, "Caption", Localization.GetString("free_spins") ?? "FREE SPINS", new Vector2(0, -78), new Vector2(440, 60), 46, UiKit.Ivory);
        caption.Object.AddComponent<LocalizedText>().key = "free_spins";

        var dbl = UiKit.CaptionButton(content, "Double", UiKit.Sprite(engine, "btn_gold"), Localization.GetString("double") ?? "DOUBLE", DoublePos, ButtonSize, w.OnDoubleClicked);
        dbl.Object.Find("Text")!.AddComponent<LocalizedText>().key = "double";
        UiKit.Image(dbl.Object, "Video", UiKit.Sprite(engine, "badge_video"), new Vector2(-ButtonSize.X / 2 + 10, ButtonSize.Y / 2 - 6));
        var start = UiKit.CaptionButton(content, "Start", UiKit.Sprite(engine, "btn_green"), Localization.GetString("start") ?? "START", StartPos, ButtonSize, w.OnStartClicked);
        start.Object.Find("Text")!.AddComponent<LocalizedText>().key = "start";
        w.btnStart = start.Object.Rect;
        return w;
    }
}
