/*
 * Drives the HUD's bonus panel, the feature-round background and the orbs that fly to the panel.
 * BonusEnter and BonusExit slide the panel and set bonusHide, which EffectBonus reads so that no
 * orb sets off toward a hidden panel. StartBgAni arms the bgAniTime countdown, UpdateBgAni steps
 * it, and EndBgAni sets it to zero, the value that means off. Orbs come from OfferBonusEffect and
 * go back through ReturnBonusEffect after their flight.
 */
using System.Globalization;
using System.Numerics;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

public partial class UIController
{
    public const float BonusInX = 811f;
    public const float BonusOutX = 1600f;
    public const float BonusSlideSeconds = 0.6f;
    public const float BgAniPeriod = 15f;
    public const string BonusEffectKey = "bonus_effect";

    private readonly Queue<SceneObject> _bonusEffects = new();

    /// <summary>Shows the bonus progress (<paramref name="rate"/> in 1/10000); full at 10000 with the glow.</summary>
    public void SetBonusInfoPro(int rate)
    {
        bonusRate = rate;
        if (bonusPro is not null) bonusPro.FillAmount = rate / 10000f;
        if (rate < 10000)
        {
            // The glow is touched only when the state changes, so repeated calls below full do not
            // stop it again.
            if (bonusProgre is { Object.ActiveSelf: true })
            {
                bonusProgre.Stop();
                bonusProgre.Object.SetActive(false);
            }
            // The rate is in hundredths of a percent: 7350 fills 0.735 of the bar and reads
            // 73.50%.
            if (bonusText is not null) bonusText.Text = (rate / 100.0).ToString("F2", CultureInfo.InvariantCulture) + "%";
            return;
        }
        if (bonusText is not null) bonusText.Text = "FULL";
        // Only an inactive glow is started, so another call at full does not restart the
        // animation.
        if (bonusProgre is { Object.ActiveSelf: false })
        {
            bonusProgre.Object.SetActive(true);
            Presentation.Widgets.SkeletalAnimationExtension.Play(bonusProgre, "newAnimation", -1);
        }
    }

    /// <summary>Slides the bonus panel out (feature rounds).</summary>
    public void BonusExit()
    {
        bonusHide = true;
        if (bonus is null) return;
        // A slide still running the other way would move the same position, so it is ended first.
        bonus.KillTweens();
        bonus.Rect.AnchorMoveTo(BonusAnchored(BonusOutX), BonusSlideSeconds).SetEase(Ease.Linear).SetRealTime();
    }

    public void BonusEnter()
    {
        bonusHide = false;
        if (bonus is null) return;
        bonus.KillTweens();
        bonus.Rect.AnchorMoveTo(BonusAnchored(BonusInX), BonusSlideSeconds).SetEase(Ease.Linear).SetRealTime();
    }

    /// <summary>A designer x of the bonus panel as its position from the right edge it is pinned to (its height kept).</summary>
    private System.Numerics.Vector2 BonusAnchored(float designX)
    {
        var r = bonus!.Rect;
        return new System.Numerics.Vector2(HudBuilder.FromCentre(new System.Numerics.Vector2(designX, 0), r.AnchorMin).X, r.AnchoredPosition.Y);
    }

    /// <summary>Starts the feature-round background: at once, then every 15 s.</summary>
    public void StartBgAni()
    {
        // Only a stopped countdown is armed, so a repeated call does not restart the period.
        if (bgAniTime == 0) bgAniTime = BgAniPeriod;
    }

    public void EndBgAni()
    {
        bgAniTime = 0;
        if (bgAni is null) return;
        bgAni.Stop();
        bgAni.Object.SetActive(false);
    }

    private void UpdateBgAni(float dt)
    {
        if (bgAniTime <= 0) return;
        float before = bgAniTime;
        bgAniTime -= dt;
        // True on the one step that leaves the full period, such as 15 to 14.98. If FlashGuard
        // refuses at that step, this period passes without the animation.
        if (before >= BgAniPeriod && bgAniTime < BgAniPeriod && bgAni is not null && FlashGuard.Allow(Time.RealTime))
        {
            bgAni.Object.SetActive(true);
            bgAni.Play("GoToMinigame", 1);
        }
        // Back at the full period, the next step crosses the edge above again and replays the
        // animation.
        if (bgAniTime <= 0) bgAniTime = BgAniPeriod;
    }

    /// <summary>A landed bonus symbol at <paramref name="world"/> sends an orb to the bonus panel (0.8 s from column 0, 0.4 s from column 4).</summary>
    public static void EffectBonus(Vector2 world, int column)
    {
        var hud = Instance;
        if (hud is null || hud.bonusHide || hud.effect is null || hud.bonusIcon is null || hud.bonusEffectTemplate is null) return;
        var fx = hud.effect.Rect;
        // A world matrix with no inverse, such as one scaled to zero, gives no local positions, so
        // the orb is skipped.
        if (!Matrix3x2.Invert(fx.WorldMatrix, out var toLocal)) return;
        var from = Vector2.Transform(world, toLocal);
        var to = Vector2.Transform(hud.bonusIcon.Rect.WorldPosition, toLocal);
        var o = hud.OfferBonusEffect();
        o.SetParent(hud.effect);
        // A reused orb still has the half scale its last flight ended on.
        o.Rect.LocalScale = Vector2.One;
        o.Rect.LocalPosition = from;
        float d = MathF.Max((5 - column) * 0.1f + 0.3f, 0);
        o.Rect.LocalMoveTo(to, d).SetEase(Ease.Linear).SetRealTime();
        o.Rect.ScaleTo(new Vector2(0.5f, 0.5f), d).SetEase(Ease.Linear).SetRealTime();
        // The extra 0.1 s lets both tweens reach their end before the return kills them.
        Core.UIUtils.DelayAction(() => hud.ReturnBonusEffect(o), d + 0.1f);
    }

    /// <summary>
    /// Takes an orb from the game's pool manager when there is one, else from the local queue,
    /// skipping orbs destroyed while queued, and clones the template only as a last resort. The
    /// caller must have checked that the template exists.
    /// </summary>
    private SceneObject OfferBonusEffect()
    {
        var pool = GameManager.Instance?.GetGamePoolManager();
        if (pool is not null) return pool.Offer(BonusEffectKey, bonusEffectTemplate!);
        while (_bonusEffects.Count > 0)
        {
            var o = _bonusEffects.Dequeue();
            if (o.IsDestroyed) continue;
            o.SetActive(true);
            return o;
        }
        var made = bonusEffectTemplate!.Instantiate(effect);
        made.Name = BonusEffectKey;
        return made;
    }

    private void ReturnBonusEffect(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.KillTweens();
        var pool = GameManager.Instance?.GetGamePoolManager();
        if (pool is not null)
        {
            pool.Into(o);
            return;
        }
        o.SetActive(false);
        _bonusEffects.Enqueue(o);
    }

    /// <summary>The bonus panel's button: the bonus game when the bar is full, else a hint.</summary>
    public void OnBonusClicked()
    {
        var status = LocalPlayer.GetLocalStatus();
        // The test reads the player's status, not the displayed bonusRate, and a missing status
        // counts as not ready.
        if (status is null || status.bonus_rate < 10000)
        {
            Toast.Message(Presentation.Localization.GetString("bonus_not_ready"));
            return;
        }
        if (LocalPlayer.GetBonusInfo() is { } info)
        {
            info.type = 1;
            ShowBonus(info);
        }
    }
}
