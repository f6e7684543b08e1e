using System.Numerics;
using Link;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// The piggy bank: the chips saved from wins, paid out for a rewarded video, sometimes with an extra of chips or
/// money that the server draws. Both fly to the HUD together. Main thread.
/// </summary>
public sealed class Pig : UIAdBase
{
    public static readonly Vector2 WindowSize = new(980, 740);

    /// <summary>The chips waiting in the bank.</summary>
    public Label? reward;

    /// <summary>The claim call is waiting for the server.</summary>
    public bool sending;

    /// <summary>Decorations: the pig and the coins before it.</summary>
    public Image? pigImage, coinsImage;

    /// <summary>Claims the server paid through this window since the process started.</summary>
    public static int Claims { get; private set; }

    /// <summary>Claims the server answered without a record.</summary>
    public static int Refused { get; private set; }

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        if (reward is not null) reward.Text = FormatUtils.FormatThousand(LocalPlayer.GetChipsBoxInfo()?.basic_reward ?? 0);
    }

    /// <summary>The claim button.</summary>
    public void Claim()
    {
        if (!showing || sending) return;
        ShowPlacementVideo(AdPlacements.Pig);
    }

    /// <summary>The back button.</summary>
    public void Back()
    {
        if (sending) return;
        Hide(true);
    }

    public override void OnEscape() => Back();

    protected override void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth)
    {
        sending = true;
        GameManager.ShowLoading(LoadingDelay);
        ApiManager.ChipsBoxClaim(ad_source, network_id, network_worth, OnClaimed);
    }

    private void OnClaimed(ChipsBoxClaimBean? bean)
    {
        sending = false;
        GameManager.DismissLoading();
        if (bean is null)
        {
            Refused++;
            return;
        }
        Claims++;
        // The server has paid: the player keeps it even when the scene went away meanwhile.
        LocalPlayer.UpdateBalance(bean.balance);
        LocalPlayer.UpdateChipsBoxInfo(bean.chips_box_info);
        if (IsDestroyed) return;
        UIController.Instance?.OnClaimPig(false);
        Hide(true);
        if (bean.chips_box_info is not { } info) return;
        var (chips, money) = Payout(info);
        GameManager.Instance?.GetAnimatorManager()?.ShowChipsMoney(chips, money);
    }

    /// <summary>What a claim pays, as it flies: the basic chips, plus a chips extra (rounded, ties to even) or a money extra.</summary>
    public static (long Chips, float Money) Payout(ChipsBoxInfo info)
    {
        long chips = info.claim_basic;
        float money = 0;
        switch (info.claim_extra)
        {
            case { type: (int)Goods.Chips } extra:
                chips += (long)Math.Round(extra.amount, MidpointRounding.ToEven);
                break;
            case { type: (int)Goods.Money } extra:
                money = extra.amount;
                break;
        }
        return (chips, money);
    }

    internal static void ResetStatsForTests() => Claims = Refused = 0;

    /// <summary>Builds the window under <paramref name="layer"/>, hidden.</summary>
    public static Pig Create(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("Pig");
        o.SetActive(false);
        var w = o.AddComponent<Pig>();
        var content = WindowFrame.Build(engine, w, "piggy_bank", WindowSize, onClose: w.Back);
        UiKit.Image(content, "Rays", UiKit.Sprite(engine, "reward_rays"), new Vector2(0, 90), new Vector2(520, 520));
        w.pigImage = UiKit.Image(content, "PigImage", UiKit.Sprite(engine, "reward_pig"), new Vector2(0, 100), new Vector2(400, 320));
        w.coinsImage = UiKit.Image(content, "Coins", UiKit.Sprite(engine, "reward_coins"), new Vector2(210, -20), new Vector2(220, 130));
        var plate = UiKit.Image(content, "Plate", UiKit.Sprite(engine, "reward_plate"), new Vector2(0, -135), new Vector2(560, 100), sliced: true);
        UiKit.Image(plate.Object, "Icon", UiKit.Sprite(engine, "icon_chips"), new Vector2(-220, 0), new Vector2(72, 72));
        w.reward = UiKit.Text(plate.Object, "Reward", "0", new Vector2(30, 2), new Vector2(420, 76), 56, UiKit.Gold);
        var desc = UiKit.Text(content, "Desc", Localization.GetString("piggy_bank_desc") ?? "", new Vector2(0, -210), new Vector2(820, 50), 34, UiKit.Ivory);
        desc.Object.AddComponent<LocalizedText>().key = "piggy_bank_desc";
        RewardKit.VideoButton(engine, content, "Claim", "claim", new Vector2(0, -295), w.Claim);
        return w;
    }
}
