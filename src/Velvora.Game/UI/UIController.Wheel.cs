/*
 * Shows the wheel's level and progress on the HUD and blinks its stars while free wheel spins
 * remain. UpdateWheel arms or clears nextWheelStarTime, and UpdateWheelStars counts it down and
 * rolls a new pattern every 0.8 s.
 */
using System.Globalization;
using Velvora.Game.Core;
using Velvora.Game.Player;

namespace Velvora.Game.UI;

public partial class UIController
{
    public const float WheelStarPeriod = 0.8f;

    private int _shownWheelLevel = -1;

    /// <summary>Wheel level and progress; the stars blink while free wheel spins remain.</summary>
    public void UpdateWheel()
    {
        int lv = LocalPlayer.GetWheelLevel();
        int need = LocalPlayer.GetWheelLevelUp(lv);
        int exp = LocalPlayer.GetWheelExp();
        if (wheelLevel is not null && lv != _shownWheelLevel)
        {
            _shownWheelLevel = lv;
            wheelLevel.Text = "LEVEL " + lv.ToString(CultureInfo.InvariantCulture);
        }
        // The cast keeps the fraction, so 30 of 120 gives 0.25 and not 0; a need of zero or less
        // shows an empty bar instead of dividing.
        if (wheelPro is not null) wheelPro.FillAmount = need <= 0 ? 0 : (float)exp / need;
        if (LocalPlayer.GetWheelRemain() > 0)
        {
            // A running countdown is left alone, so frequent refreshes do not delay the next roll.
            if (nextWheelStarTime <= 0) nextWheelStarTime = WheelStarPeriod;
            return;
        }
        nextWheelStarTime = 0;
        foreach (var s in starWheel) s.SetActive(false);
    }

    private void UpdateWheelStars(float dt)
    {
        if (nextWheelStarTime <= 0) return;
        nextWheelStarTime -= dt;
        if (nextWheelStarTime > 0) return;
        RollWheelStars();
        nextWheelStarTime = WheelStarPeriod;
    }

    /// <summary>Lights one to three stars at random.</summary>
    public void RollWheelStars()
    {
        int n = starWheel.Count;
        if (n == 0) return;
        int lit = 0;
        for (int i = 0; i < n; i++)
        {
            bool on = lit < 3 && RandomTool.Get(0, n) < 2;
            if (on) lit++;
            starWheel[i].SetActive(on);
        }
        // When no draw lit a star, one is picked so that the wheel does not go dark.
        if (lit == 0) starWheel[RandomTool.Get(0, n)].SetActive(true);
    }

    public void OnWheelClicked() => ShowWheel();
}
