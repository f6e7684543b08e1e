/*
 * Switches the HUD between the piggy-bank icon and the help icon and makes a full piggy bank glow.
 * OnClaimPig chooses the icon from the day's claims and may start pigTime, which UpdatePig counts
 * down to bring the pig back. UpdatePig also repeats the glow, timed by pigAniTime, while the
 * reward is at its maximum.
 */
using Velvora.Game.Player;

namespace Velvora.Game.UI;

public partial class UIController
{
    public const float PigHiddenSeconds = 60f;
    public const float PigGlowSeconds = 4f;

    /// <summary>Piggy-bank icon after a claim (or at start with <paramref name="init"/>).</summary>
    public void OnClaimPig(bool init)
    {
        var info = LocalPlayer.GetChipsBoxInfo();
        if (info is null) return;
        if (info.daily_times >= 5)
        {
            // With pigTime at zero, UpdatePig has no countdown left that would bring the icon
            // back.
            pigAniTime = pigTime = 0;
            SetActive(pigIcon, false);
            SetActive(helpIcon, true);
        }
        else if (info.daily_times is >= 2 and <= 4 && !init)
        {
            pigAniTime = 0;
            pigTime = PigHiddenSeconds;
            SetActive(pigIcon, false);
            SetActive(helpIcon, true);
        }
        else
        {
            // Reached with fewer than two claims, or at start with up to four, so a start does not
            // begin the 60 s wait.
            SetActive(pigIcon, true);
            SetActive(helpIcon, false);
        }
    }

    private void UpdatePig(float dt)
    {
        if (pigTime > 0)
        {
            pigTime -= dt;
            if (pigTime <= 0)
            {
                SetActive(pigIcon, true);
                SetActive(helpIcon, false);
            }
        }
        if (pigIcon is null || !pigIcon.Object.ActiveSelf)
        {
            pigAniTime = 0;
            return;
        }
        var info = LocalPlayer.GetChipsBoxInfo();
        if (info is null)
        {
            pigAniTime = 0;
            SetActive(pigAni, false);
            return;
        }
        if (info.basic_reward < info.max)
        {
            pigAniTime = 0;
            return;
        }
        if (pigAniTime <= 0)
        {
            if (pigAni is not null)
            {
                pigAni.Object.SetActive(true);
                pigAni.Restart();
            }
            pigAniTime = PigGlowSeconds;
        }
        if (pigAniTime <= 0) return;
        // Comparing the time before and after the step catches each threshold once at any frame
        // rate: the icon is off from about 0.02 s to 0.4 s into the glow, and a 0.5 s step turns
        // it off and on again at once.
        float before = pigAniTime;
        pigAniTime -= dt;
        // A short blink of the icon at the start of each glow.
        if (before >= 3.98f && pigAniTime < 3.98f) pigIcon.Enabled = false;
        if (before >= 3.6f && pigAniTime < 3.6f) pigIcon.Enabled = true;
        if (pigAniTime <= 0) SetActive(pigAni, false);
    }

    public void OnPigClick()
    {
        Sdk.SdkManager.TrackEvent("Pig_click");
        ShowPig();
    }
}
