using System.Numerics;
using Link;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;

namespace Velvora.Game.UI;

/// <summary>
/// More lives when none are left: free while the day has free claims, else for a rewarded video, up to the day's
/// limit. The close button appears only after the offer has been on screen for <see cref="CloseDelay"/> s of real
/// time. Main thread.
/// </summary>
public sealed class LifeAd : UIAdBase
{
    public const float CloseDelay = 1.5f;
    public const string DailyLimitText = "Today has reached the limit, \nplease take a rest and continue \nplaying tomorrow.";
    public const string FreeSource = "FreeLife";
    public static readonly Vector2 WindowSize = new(980, 800);
    public static readonly Vector2 FreePos = new(0, -282);

    /// <summary>The video badge on the claim button.</summary>
    public Image? adImg;

    /// <summary>The claim button's caption.</summary>
    public Label? textFree;

    /// <summary>The free offer and the paid one (not sold here; kept hidden).</summary>
    public SceneObject? free, cost;

    public SceneObject? closeBtn;

    /// <summary>The claim call is waiting for the server.</summary>
    public bool loading;

    /// <summary>Real seconds until the close button shows.</summary>
    public float showTime;

    /// <summary>Claims the server granted through this window since the process started.</summary>
    public static int Claims { get; private set; }

    /// <summary>Claims the server answered without a record.</summary>
    public static int Refused { get; private set; }

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        loading = false;
        cost?.SetActive(false);
        if (free is not null) free.Rect.LocalPosition = FreePos;
        base.OnShow(ani, data);
        Refresh();
        closeBtn?.SetActive(false);
        showTime = CloseDelay;
    }

    protected override void Update()
    {
        if (showTime <= 0) return;
        showTime -= Time.RealDeltaTime;
        if (showTime <= 0) closeBtn?.SetActive(true);
    }

    /// <summary>The video badge shows when the claim needs a video; the caption moves beside it.</summary>
    public void Refresh()
    {
        bool video = LocalPlayer.GetLifeAdFreeTimes() <= 0;
        adImg?.Object.SetActive(video);
        if (textFree is not null) textFree.Object.Rect.LocalPosition = video ? RewardKit.CaptionWithBadge : RewardKit.CaptionAlone;
    }

    /// <summary>The claim button.</summary>
    public void Free()
    {
        if (!showing || loading) return;
        if (LocalPlayer.GetLifeAdLeftTimes() <= 0)
        {
            Toast.Message(DailyLimitText);
            return;
        }
        if (LocalPlayer.GetLifeAdFreeTimes() <= 0)
        {
            ShowPlacementVideo(AdPlacements.LifeAd);
            return;
        }
        loading = true;
        ApiManager.LifeAd(FreeSource, FreeSource, 0, OnClaimed);
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (!showing) return;
        Hide(true);
    }

    /// <summary>Escape closes only once the close button is there.</summary>
    public override void OnEscape()
    {
        if (closeBtn is { ActiveSelf: false }) return;
        Close();
    }

    protected override void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth)
    {
        loading = true;
        ApiManager.LifeAd(ad_source, network_id, network_worth, OnClaimed);
    }

    private void OnClaimed(LifeBean? bean)
    {
        loading = false;
        if (bean is null)
        {
            Refused++;
            return;
        }
        Claims++;
        if (!IsDestroyed) Hide(true);
        LocalPlayer.UpdateLifeBean(bean);
    }

    internal static void ResetStatsForTests() => Claims = Refused = 0;

    /// <summary>Builds the window under <paramref name="layer"/>, hidden.</summary>
    public static LifeAd Create(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("LifeAd");
        o.SetActive(false);
        var w = o.AddComponent<LifeAd>();
        var content = WindowFrame.Build(engine, w, "more_spins", WindowSize, onClose: w.Close);
        w.closeBtn = content.Find("Close");
        UiKit.Image(content, "Rays", UiKit.Sprite(engine, "reward_rays"), new Vector2(0, 110), new Vector2(480, 480));
        UiKit.Image(content, "Hearts", UiKit.Sprite(engine, "reward_hearts"), new Vector2(0, 110), new Vector2(380, 300));
        var desc = UiKit.Text(content, "Desc", Localization.GetString("more_spins_desc") ?? "", new Vector2(0, -100), new Vector2(820, 60), 42, UiKit.Ivory);
        desc.Object.AddComponent<LocalizedText>().key = "more_spins_desc";

        // The free offer: the claim button on its plate.
        w.free = UiKit.Node(content, "Free", FreePos, new Vector2(640, 170));
        UiKit.Image(w.free, "Plate", UiKit.Sprite(engine, "reward_plate"), Vector2.Zero, new Vector2(640, 170), sliced: true);
        var claim = RewardKit.VideoButton(engine, w.free, "Button", "claim", Vector2.Zero, w.Free);
        w.adImg = claim.Object.Find("Video")!.GetComponent<Image>();
        w.textFree = claim.Object.Find("Text")!.GetComponent<Label>();

        // The paid offer shares the free offer's place; this game sells no lives, so it stays hidden.
        w.cost = UiKit.Node(content, "Cost", FreePos, new Vector2(640, 170));
        UiKit.Image(w.cost, "Plate", UiKit.Sprite(engine, "reward_plate"), Vector2.Zero, new Vector2(640, 170), sliced: true);
        UiKit.Image(w.cost, "Icon", UiKit.Sprite(engine, "icon_life"), new Vector2(-220, 0), new Vector2(84, 84));
        w.cost.SetActive(false);
        return w;
    }
}
