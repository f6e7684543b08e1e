using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

public sealed partial class AutoPlayer
{
    /// <summary>Rounds to play before a HUD reward entry is pressed again (an offer the player left alone stays alone a while).</summary>
    public const int EntryRoundsApart = 3;

    private int _nextEntryRound;

    /// <summary>
    /// Between spins in normal play: opens the skill offer from its bubble while one is offered, or the level rewards
    /// from the level entry while one is ready to claim. True when an entry was pressed.
    /// </summary>
    private bool OpenRewardEntry()
    {
        if (rounds < _nextEntryRound || _gm?.uIController is not { } hud) return false;
        bool pressed = false;
        if (!hud.skillRelease && hud.skillParent is { ActiveInHierarchy: true } bubble && hud.currentSkillId > 0 && SdkManager.IsRewardedVideoReady())
            pressed = Tap(bubble);
        else if (hud.levelEnter is { ActiveInHierarchy: true } entry && LevelRewardReady() && SdkManager.IsRewardedVideoReady())
            pressed = Tap(entry);
        if (pressed) _nextEntryRound = rounds + EntryRoundsApart;
        return pressed;
    }

    private static bool LevelRewardReady()
    {
        int n = Math.Min(LevelReward.ItemCount, LocalPlayer.GetLevelRewardConfigs()?.Count ?? 0);
        for (int i = 0; i < n; i++)
            if (LocalPlayer.GetLevelRewardStatus(i) == 1) return true;
        return false;
    }

    /// <summary>Buys the offered skill with the video when one is ready, else closes the offer.</summary>
    private bool DriveSkill(Skill skill)
    {
        if (skill.sending || skill.videoShowing) return false;
        if (skill.skillId > 0 && SdkManager.IsRewardedVideoReady() && _skillOfferWatched != UIBase.TotalOpened)
        {
            _skillOfferWatched = UIBase.TotalOpened;
            return Tap(skill.Object.Find("Content/Watch"));
        }
        return Tap(skill.Object.Find("Content/Close"));
    }

    // The opening (by the count of windows opened) whose video was asked for: one try per offer, then it is closed.
    private int _skillOfferWatched = -1;

    /// <summary>Claims the first reward ready (one video each), then closes.</summary>
    private bool DriveLevelReward(LevelReward window)
    {
        if (window.loading || window.videoShowing) return false;
        if (SdkManager.IsRewardedVideoReady())
            for (int i = 0; i < LevelReward.ItemCount; i++)
                if (window.Item(i)?.Find("Button") is { ActiveInHierarchy: true } button) return Tap(button);
        return Tap(window.Object.Find("Content/Close"));
    }
}
