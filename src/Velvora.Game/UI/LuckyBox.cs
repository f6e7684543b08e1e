using System.Globalization;
using System.Numerics;
using Link;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// The day's lucky boxes: one box opens for a rewarded video; the server decides the chips inside, which fly to
/// the HUD when the window closes. Main thread.
/// </summary>
public sealed class LuckyBox : UIAdBase
{
    public static readonly Vector2 WindowSize = new(980, 720);

    /// <summary>The open call is waiting for the server.</summary>
    public bool loading;

    /// <summary>"Boxes left today: n".</summary>
    public Label? left;

    /// <summary>Boxes the server opened through this window since the process started.</summary>
    public static int Opened { get; private set; }

    /// <summary>Open calls the server answered without a record.</summary>
    public static int Refused { get; private set; }

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        RefreshLeft();
    }

    /// <summary>The open button.</summary>
    public void Open()
    {
        if (loading || LocalPlayer.GetDailyLuckyBox() <= 0) return;
        ShowPlacementVideo(AdPlacements.LuckyBox);
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (loading) return;
        Hide(true);
    }

    public override void OnEscape() => Close();

    protected override void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth)
    {
        loading = true;
        GameManager.ShowLoading(LoadingDelay);
        ApiManager.GameLucky(ad_source, network_id, network_worth, OnOpened);
    }

    private void OnOpened(LuckyBoxBean? bean)
    {
        loading = false;
        GameManager.DismissLoading();
        if (bean is null)
        {
            Refused++;
            return;
        }
        Opened++;
        // The server has paid: the player keeps it even when the scene went away meanwhile.
        LocalPlayer.UpdateBalance(bean.balance);
        LocalPlayer.UpdateDailyLuckyBox(bean.daily_lucky_box);
        if (IsDestroyed) return;
        RefreshLeft();
        Hide(true);
        GameManager.Instance?.GetAnimatorManager()?.ShowChips(bean.reward_amount);
        UIController.Instance?.TryNextLuckBox();
    }

    private void RefreshLeft()
    {
        if (left is null) return;
        var format = Localization.GetString("lucky_box_left") ?? "{0}";
        left.Text = string.Format(CultureInfo.InvariantCulture, format, LocalPlayer.GetDailyLuckyBox());
    }

    internal static void ResetStatsForTests() => Opened = Refused = 0;

    /// <summary>Builds the window under <paramref name="layer"/>, hidden.</summary>
    public static LuckyBox Create(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("LuckyBox");
        o.SetActive(false);
        var w = o.AddComponent<LuckyBox>();
        var content = WindowFrame.Build(engine, w, "lucky_box", WindowSize, onClose: w.Close);
        UiKit.Image(content, "Rays", UiKit.Sprite(engine, "reward_rays"), new Vector2(0, 60), new Vector2(560, 560));
        UiKit.Image(content, "Chest", UiKit.Sprite(engine, "reward_chest"), new Vector2(0, 60), new Vector2(380, 330));
        var desc = UiKit.Text(content, "Desc", Localization.GetString("lucky_box_desc") ?? "", new Vector2(0, -150), new Vector2(820, 60), 40, UiKit.Ivory);
        desc.Object.AddComponent<LocalizedText>().key = "lucky_box_desc";
        w.left = UiKit.Text(content, "Left", "", new Vector2(0, -205), new Vector2(700, 50), 34, UiKit.Gold);
        RewardKit.VideoButton(engine, content, "Open", "lucky_box_open", new Vector2(0, -285), w.Open);
        return w;
    }
}
