/*
 * Offers skills in a bubble on a repeating cycle and shows the remaining uses once one is active.
 * skillTime is the cycle's clock: below zero it is waiting, and from 0 to 60 the offer is on show.
 * UpdateSkill moves it only after skillReached is set and while skillRelease is false, so an
 * active skill freezes the cycle. OnSkillStateChanged sets skillRelease from the player's record.
 */
using System.Globalization;
using Velvora.Game.Core;
using Velvora.Game.Player;

namespace Velvora.Game.UI;

public partial class UIController
{
    public const float SkillOfferSeconds = 60f;
    public const float SkillRestSeconds = -40f;
    public const int SkillAutoOfferSecond = 20;

    /// <summary>
    /// Texts "0s" to "60s" are built once, so the countdown creates no new string each second.
    /// </summary>
    private static readonly string[] s_seconds = BuildSeconds();

    private static string[] BuildSeconds()
    {
        var a = new string[61];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + "s";
        return a;
    }

    private void OnSkillReached() => skillReached = true;

    /// <summary>The skill record changed (or the HUD starts): bubble, active skill and the wait before the next offer.</summary>
    public void OnSkillStateChanged()
    {
        bool wasActive = skillRelease;
        var info = LocalPlayer.GetSkillInfo();
        if (info is null)
        {
            SetActive(skillParent, false);
            return;
        }
        skillRelease = info.skill_status > 0;
        if (skillRelease)
        {
            skillReached = true;
            RefreshSkillReleaseUI();
            return;
        }
        // A skill that has just ended is followed by a wait of about 10 to 15 s, shorter than the
        // 40 s after an offer that ran out.
        if (wasActive) skillTime = -RandomTool.Get(100, 150) / 10f;
        SetActive(skillParent, skillTime > 0);
    }

    /// <summary>While a skill is active the bubble shows its remaining uses.</summary>
    public void RefreshSkillReleaseUI()
    {
        var info = LocalPlayer.GetSkillInfo();
        if (info is null || info.skill_status <= 0) return;
        SetActive(skillParent, true);
        if (skillCount is not null) skillCount.Text = info.skill_effect_times.ToString(CultureInfo.InvariantCulture);
        if (info.skill_status - 1 < skillIcons.Count) SetSkillIcon(currentSkillId);
    }

    private void SetSkillIcon(int id)
    {
        // Skill ids start at 1 and list indexes at 0; an id outside the list keeps the present
        // icon.
        if (skillIcon is not null && id - 1 >= 0 && id - 1 < skillIcons.Count) skillIcon.Sprite = skillIcons[id - 1];
    }

    private void UpdateSkill(float dt)
    {
        if (!skillReached || skillRelease) return;
        float t0 = skillTime, t1 = t0 + dt;
        skillTime = t1;
        if (t0 <= 0 && t1 >= 0)
        {
            currentSkillId = LocalPlayer.GetNextSkillId();
            if (currentSkillId == -1)
            {
                SetActive(skillParent, false);
                // With no skill to offer, the clock goes back to -40, so the next try comes 40 s
                // later.
                skillTime = SkillRestSeconds;
                return;
            }
            // Just above zero, so the next step does not count as another crossing and pick a new
            // skill.
            skillTime = 0.01f;
            SetActive(skillParent, true);
            SetSkillIcon(currentSkillId);
            if (skillCount is not null) skillCount.Text = s_seconds[60];
            return;
        }
        if (t0 < SkillOfferSeconds && t1 >= SkillOfferSeconds)
        {
            SetActive(skillParent, false);
            skillTime = SkillRestSeconds;
            return;
        }
        // Acts once per whole second: a step from 19.99 to 20.01 shows "40s" and is also the
        // moment the offer may open by itself.
        if (t1 > 0 && t1 <= SkillOfferSeconds && (int)MathF.Floor(t1) != (int)MathF.Floor(t0))
        {
            int whole = (int)MathF.Floor(t1);
            if (skillCount is not null) skillCount.Text = s_seconds[Math.Clamp(60 - whole, 0, 60)];
            if (whole == SkillAutoOfferSecond && UIBase.GetWindowCount() <= 0 && !LocalPlayer.IsIndonesia()
                && RandomTool.Get(0, 4) != 0 && !skillRelease)
                ShowSkill(currentSkillId);
        }
    }

    public void OnSkillClick()
    {
        if (!skillRelease) ShowSkill(currentSkillId);
    }
}
