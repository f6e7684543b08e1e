using System.Globalization;
using Link;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

public partial class UIController
{
    /// <summary>Rounds after which the balances the HUD ends on differed from the player's store.</summary>
    public static int HudMismatches { get; private set; }

    /// <summary>Balance checks made (one after every round's outcome).</summary>
    public static int HudChecks { get; private set; }

    private Slots.LinkSlots? _roundModel;
    private Action<Link.LocalStatus>? _onRoundDecided;

    private string? _spinUpper;
    private long _lastNextLife = -1;

    internal static void ResetForTests() => HudMismatches = HudChecks = 0;

    // The machine's model appears after the reels start; each decided round is checked once.
    private void HookRounds()
    {
        if (_roundModel is not null) return;
        var model = Slots.GameManager.Instance?.GetSlotsController()?.Model;
        if (model is null) return;
        _roundModel = model;
        _onRoundDecided ??= _ => CheckBalances();
        model.StatusComputed += _onRoundDecided;
    }

    private void UnhookRounds()
    {
        if (_roundModel is not null && _onRoundDecided is not null) _roundModel.StatusComputed -= _onRoundDecided;
        _roundModel = null;
    }

    private void OnBalanceChanged()
    {
        moneyRoll.AnimateToFloat(LocalPlayer.GetMoney());
        chipsRoll.AnimateTo(LocalPlayer.GetChips());
    }

    /// <summary>
    /// Compares the balances the two counters end on with the store's (the server's last word). A difference is
    /// counted in <see cref="HudMismatches"/>; returns whether both agree.
    /// </summary>
    public bool CheckBalances()
    {
        HudChecks++;
        bool ok = moneyRoll.GetFinalTarget() == MoneyRoll.ToHundredths(LocalPlayer.GetMoney())
                  && chipsRoll.GetFinalTarget() == LocalPlayer.GetChips();
        if (!ok)
        {
            HudMismatches++;
            PLog.LogError("HUD balances differ from the server's: shown " + moneyRoll.GetFinalTargetFloat().ToString(CultureInfo.InvariantCulture)
                          + " / " + chipsRoll.GetFinalTarget().ToString(CultureInfo.InvariantCulture)
                          + ", server " + LocalPlayer.GetMoney().ToString(CultureInfo.InvariantCulture)
                          + " / " + LocalPlayer.GetChips().ToString(CultureInfo.InvariantCulture));
        }
        return ok;
    }

    public void SetFreeSpinInfo(FreeSpinInfo? info)
    {
        freeSpinInfo = info;
        UpdateSpin(true);
    }

    /// <summary>
    /// Refreshes the lives (or free-spin) count and the next-life countdown. Without <paramref name="direct"/> (the
    /// per-frame call) it acts only when a new whole second of game time has begun.
    /// </summary>
    public void UpdateSpin(bool direct)
    {
        if (!direct)
        {
            int before = (int)lastSpinTime;
            lastSpinTime += Engine is null ? 0 : Time.DeltaTime;
            if ((int)lastSpinTime <= before) return;
        }
        RefreshSpin(direct);
    }

    private void RefreshSpin(bool direct)
    {
        if (freeSpinInfo is { progress: > 0 } fs)
        {
            if (spinCount is not null) spinCount.Text = fs.progress.ToString(CultureInfo.InvariantCulture) + "/" + fs.max.ToString(CultureInfo.InvariantCulture);
            if (spinTime is not null)
            {
                spinTime.Object.SetActive(true);
                spinTime.Text = "FREE GAMES";
            }
            return;
        }
        int lives = LocalPlayer.GetLife();
        if (direct || lives != lastSpinCount)
        {
            lastSpinCount = lives;
            if (spinCount is not null) spinCount.Text = lives.ToString(CultureInfo.InvariantCulture);
        }
        if (spinTime is null) return;
        bool counting = lives < LocalPlayer.GetMaxLife();
        spinTime.Object.SetActive(counting);
        if (!counting) return;
        long next = LocalPlayer.GetNextLifeTime();
        var upper = Localization.GetString("spin_upper");
        // Only a changed second or language makes a new text.
        if (next == _lastNextLife && ReferenceEquals(upper, _spinUpper) && spinTime.Text.Length > 0) return;
        _lastNextLife = next;
        _spinUpper = upper;
        spinTime.Text = upper + "+1   " + TimeUtils.GetMinSec(next);
    }
}
