using Link;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// The offer of one temporary skill (a boost of the next spins) for a rewarded video. Opened with the skill id by
/// the HUD's bubble or its automatic offer; shows that skill's title, icon, description and badge. Closing an offer
/// without watching shows an interstitial from the third offer seen since the last watched skill video.
/// Main thread only.
/// </summary>
public sealed partial class Skill : UIAdBase
{
    /// <summary>Offers fully shown since the last watched skill video; more than this many closes show an interstitial.</summary>
    public const int OffersBeforeInterstitial = 2;


    /// <summary>Skills activated through this window since the process started (the session summary reads it).</summary>
    public static int SkillsBought { get; private set; }

    /// <summary>Skill windows fully shown since the last watched skill video.</summary>
    public static int interCount;

    /// <summary>Per skill id (id 1 at index 0): title art (the current language's variant is used) and icon.</summary>
    public List<Sprite?> titles = new(), icons = new();

    /// <summary>Per skill id: the description's text key.</summary>
    public List<string> descs = new();

    public Image? title, icon;
    public Label? desc;

    /// <summary>The multiplier badge and its two looks; the percentage badge.</summary>
    public Image? multi, percent;
    public Sprite? multi_x2, multi_x3;

    /// <summary>The skill shown; −1 when opened without a valid id.</summary>
    public int skillId = -1;

    /// <summary>The activation call is waiting for the server.</summary>
    public bool sending;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        sending = false;
        skillId = data is [int id, ..] ? id : -1;
        if (skillId == -1) return;
        int i = skillId - 1;
        if (title is not null && i >= 0 && i < titles.Count)
        {
            title.Sprite = Localization.GetSprite(titles[i]);
            title.SetNativeSize();
        }
        if (icon is not null && i >= 0 && i < icons.Count)
        {
            icon.Sprite = icons[i];
            icon.SetNativeSize();
        }
        if (desc is not null && i >= 0 && i < descs.Count)
        {
            if (desc.GetComponent<LocalizedText>() is { } text)
            {
                text.key = descs[i];
                text.Refresh();
            }
            else desc.Text = Localization.GetString(descs[i]) ?? descs[i];
        }
        if (multi is not null)
        {
            multi.Object.SetActive(skillId != 4);
            if (skillId == 1) multi.Sprite = multi_x3;
            else if (skillId is 2 or 3) multi.Sprite = multi_x2;
        }
        percent?.Object.SetActive(skillId == 5);
    }

    protected override void OnShowAnimatorFinished()
    {
        base.OnShowAnimatorFinished();
        if (skillId == -1)
        {
            Hide(false);
            return;
        }
        interCount += 1;
    }

    /// <summary>The watch button.</summary>
    public void Watch()
    {
        if (!showing || sending) return;
        ShowPlacementVideo(AdPlacements.Skill(skillId), AdPlacements.SkillEvents(skillId));
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (sending) return;
        Hide(true);
        if (interCount > OffersBeforeInterstitial) ShowInterstitial(AdPlacements.SkillInter);
    }

    public override void OnEscape() => Close();

    protected override void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth)
    {
        interCount = 0;
        sending = true;
        ApiManager.SkillAd(ad_source, network_id, network_worth, skillId, OnActivated);
        GameManager.ShowLoading(LoadingDelay);
    }

    private void OnActivated(SkillAdBean? bean)
    {
        sending = false;
        GameManager.DismissLoading();
        if (bean is null || IsDestroyed) return;
        SkillsBought++;
        var hud = UIController.Instance;
        if (hud is not null) hud.skillRelease = true;
        LocalPlayer.UpdateLifeBean(bean.life);
        LocalPlayer.UpdateSkillInfo(bean.skill_info);
        if (bean.local_status is { } status)
        {
            hud?.SetBonusInfoPro(status.bonus_rate);
            GameManager.Instance?.GetSlotsController()?.Model?.UpdateBeanBonusRate(status.bonus_rate);
        }
        Hide(true);
    }

    internal static void ResetStatsForTests()
    {
        interCount = 0;
        SkillsBought = 0;
    }
}
