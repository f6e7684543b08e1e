using Velvora.Game.Player;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

public partial class UIController
{
    /// <summary>Time after the scene start before the login pop-ups may open (the scene settles first).</summary>
    public const float LoginPopDelay = 1f;

    /// <summary>The login pop-ups of this login have been offered (each login builds a new HUD).</summary>
    public bool loginPopDone;

    private float _loginPopClock;

    /// <summary>
    /// Starts the login pop-up chain once per login, at the first moment after <see cref="LoginPopDelay"/> at which
    /// the player could spin: normal play, no window
    /// open, the reels at rest, and the player not at the button (pressing, holding or auto-spinning). A launch into a
    /// feature round waits until the round is over.
    /// </summary>
    private void UpdateLoginChain(float realDt)
    {
        if (loginPopDone) return;
        var gm = GameManager.Instance;
        bool idle = UIBase.GetWindowCount() == 0
            && LocalPlayer.GetLocalStatus() is { status: 1 }
            && gm?.GetSpinController() is { running: false, autoSpin: false }
            && gm.GetSlotsController() is { IsAnyRunning: false }
            && Engine?.Pointer.Pressed is null;
        _loginPopClock += realDt;
        if (!idle || _loginPopClock < LoginPopDelay) return;
        loginPopDone = true;
        LoginPop();
    }
}
