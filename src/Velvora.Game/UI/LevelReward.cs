/*
 * Shows the player's level and its rewards, and runs the claim of one reward from click to server
 * answer. Refresh redraws everything from LocalPlayer, on opening, on each level change while open
 * and after a granted claim, and FillItem wires each item's button. A click goes through
 * OnItemClick, which starts the video and remembers the reward; OnRewardedVideoClosed sends the
 * claim, and OnClaimed stores the answer and redraws. The fields loading, claimingConfig and
 * claimingIndex carry the claim between these callbacks.
 */
using System.Globalization;
using Link;
using Tov.Messenge;
using Velvora.Engine.Resources;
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
/// The player's level with its progress and the twelve level rewards: locked, claimable (for a rewarded video) or
/// claimed, as the server's level record says. Follows "level_info_changed" while open. Main thread only.
/// </summary>
public sealed partial class LevelReward : UIAdBase
{
    /// <summary>
    /// Shared by Create, which builds this many items, and Refresh, which fills them; it must fit
    /// PerRow times the length of RowY.
    /// </summary>
    public const int ItemCount = 12;

    /// <summary>Level rewards the server granted through this window since the process started (the session summary reads it).</summary>
    public static int RewardsClaimed { get; private set; }

    /// <summary>"Content/Level" with "Icon/Text", "Text" and "Pro".</summary>
    public SceneObject? level;

    /// <summary>"Content/Rect" with "Item1" … "Item12", each with "RIcon", "Text", "RImg" and "Button".</summary>
    public SceneObject? itemParent;

    /// <summary>
    /// True from sending a claim until its answer arrives; meanwhile further clicks, the close
    /// button and Escape are ignored.
    /// </summary>
    public bool loading;

    /// <summary>The reward whose video is showing, and its index in the configuration; none between claims.</summary>
    public LevelRewardConfig? claimingConfig;
    public int claimingIndex = -1;

    public Sprite? moneySprite, chipsSprite, lifeSprite;

    /// <summary>The item plate's three looks: still locked, claimable, claimed.</summary>
    public Sprite? lockedLook, readyLook, claimedLook;

    /// <summary>
    /// Kept in a field so that Register and UnRegister are given the same delegate.
    /// </summary>
    private readonly Action _refresh;

    public LevelReward() => _refresh = Refresh;

    protected override void Awake()
    {
        level = Object.Find("Content/Level");
        itemParent = Object.Find("Content/Rect");
    }

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        // Changes made while the window was hidden were not heard, so the store is read afresh on
        // each opening.
        Refresh();
        Messenger.Register(EventKeys.LevelInfoChanged, _refresh);
    }

    protected override void OnHide(bool ani)
    {
        base.OnHide(ani);
        Messenger.UnRegister(EventKeys.LevelInfoChanged, _refresh);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Covers a window destroyed while still open, which would otherwise leave the messenger
        // calling a destroyed object.
        Messenger.UnRegister(EventKeys.LevelInfoChanged, _refresh);
    }

    /// <summary>The level panel and the items from the store.</summary>
    public void Refresh()
    {
        if (level is not null)
        {
            if (level.Find("Icon/Text")?.GetComponent<Label>() is { } badge)
                badge.Text = "Lv." + LocalPlayer.GetLevel().ToString(CultureInfo.InvariantCulture);
            // A fraction, not a percentage: 0.375 is written as "37.50%" and fills the bar to
            // 0.375.
            float pro = LocalPlayer.GetNextLevelPro();
            if (level.Find("Text")?.GetComponent<Label>() is { } text)
                text.Text = (pro * 100).ToString("F2", CultureInfo.InvariantCulture) + "%";
            if (level.Find("Pro")?.GetComponent<Image>() is { } bar) bar.FillAmount = pro;
        }
        var configs = LocalPlayer.GetLevelRewardConfigs();
        // Without configurations the level panel above is still updated, but the items keep their
        // previous state.
        if (configs is null || itemParent is null) return;
        for (int i = 0; i < ItemCount; i++)
        {
            var item = Item(i);
            if (item is null) continue;
            // Hides items that have no entry: with 10 configurations, Item11 and Item12 disappear.
            // Entries beyond ItemCount are not shown.
            if (i >= configs.Count || configs[i] is not { } config)
            {
                item.SetActive(false);
                continue;
            }
            item.SetActive(true);
            FillItem(item, config, i);
        }
    }

    /// <summary>The item showing configuration entry <paramref name="index"/> (0-based).</summary>
    public SceneObject? Item(int index) => itemParent?.Find("Item" + (index + 1).ToString(CultureInfo.InvariantCulture));

    private void FillItem(SceneObject item, LevelRewardConfig config, int index)
    {
        if (item.Find("RIcon")?.GetComponent<Image>() is { } icon)
        {
            // An unknown reward type keeps the sprite the icon already has.
            icon.Sprite = config.reward_type switch
            {
                (int)Goods.Life => lifeSprite,
                (int)Goods.Chips => chipsSprite,
                (int)Goods.Money => moneySprite,
                _ => icon.Sprite,
            };
            icon.SetNativeSize();
        }
        if (item.Find("Text")?.GetComponent<Label>() is { } text) text.Text = RewardText(config);
        if (item.Find("Level")?.GetComponent<Label>() is { } need)
            need.Text = "Lv." + config.level.ToString(CultureInfo.InvariantCulture);

        // Status 1 is claimable and 2 is claimed; the plate treats any other value as locked. A
        // look that is not loaded leaves the plate's current sprite.
        int status = LocalPlayer.GetLevelRewardStatus(index);
        if (item.GetComponent<Image>() is { } plate)
            plate.Sprite = status switch { 1 => readyLook ?? plate.Sprite, 2 => claimedLook ?? plate.Sprite, _ => lockedLook ?? plate.Sprite };
        if (item.Find("RImg")?.GetComponent<Image>() is { } mark)
        {
            // At status 0 the object is active but its image is disabled; only status 2 draws the
            // mark, and status 1 deactivates the object.
            mark.Object.SetActive(status is 0 or 2);
            mark.Enabled = status == 2;
            mark.SetNativeSize();
        }
        if (item.Find("Button") is { } buttonObject)
        {
            buttonObject.SetActive(status == 1);
            if (buttonObject.GetComponent<Button>() is { } button)
            {
                // Refresh fills the same items repeatedly, so without this the handlers would pile
                // up and one click would run OnItemClick several times. The new handler captures
                // this pass's config and index.
                button.RemoveAllClickListeners();
                button.Clicked += () => OnItemClick(config, index);
            }
        }
    }

    /// <summary>"+amount" as the item writes it: lives as an integer, chips short, money to two decimals.</summary>
    public static string RewardText(LevelRewardConfig config)
    {
        switch (config.reward_type)
        {
            case (int)Goods.Life:
                // The cast drops the fraction, so 3.9 gives "+3".
                return "+" + ((long)config.reward_amount).ToString(CultureInfo.InvariantCulture);
            case (int)Goods.Chips:
                return "+" + FormatUtils.SimplifyNumber(config.reward_amount);
            default:
                // Rounds to at most two decimals without padding, and ties go to the even digit:
                // 2.5 gives "+2.5" and 0.125 gives "+0.12", or "+0,12" in Indonesian.
                var s = Math.Round((double)config.reward_amount, 2).ToString(CultureInfo.InvariantCulture);
                return "+" + (Localization.GetLanguageCode() == LanguageCode.ID ? s.Replace('.', ',') : s);
        }
    }

    private void OnItemClick(LevelRewardConfig config, int index)
    {
        if (loading) return;
        // If no video is shown, nothing is remembered and the item can be clicked again.
        if (!ShowPlacementVideo(AdPlacements.LevelReward)) return;
        claimingConfig = config;
        claimingIndex = index;
    }

    protected override void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth)
    {
        // Without a remembered reward there is nothing to claim. Otherwise the index is copied
        // before the fields are cleared, so one click leads to at most one claim call.
        if (claimingConfig is null) return;
        loading = true;
        int index = claimingIndex;
        claimingConfig = null;
        claimingIndex = -1;
        ApiManager.LevelClaim(index, ad_source, network_id, network_worth, OnClaimed);
        GameManager.ShowLoading(LoadingDelay);
    }

    private void OnClaimed(SlotsBean? bean)
    {
        // Cleared before the checks below, because a failed claim must also unlock the window and
        // remove the wait indicator.
        loading = false;
        GameManager.DismissLoading();
        if (bean is null || IsDestroyed) return;
        RewardsClaimed++;
        LocalPlayer.UpdateBalance(bean.balance);
        LocalPlayer.UpdateLifeBean(bean.life);
        LocalPlayer.UpdateLevelInfo(bean.level_info);
        // Must follow the store updates, since the items take their status from LocalPlayer.
        Refresh();
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (loading) return;
        Hide(true);
    }

    public override void OnEscape() => Close();

    internal static void ResetStatsForTests() => RewardsClaimed = 0;
}
