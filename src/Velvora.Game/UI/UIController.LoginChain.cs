using Velvora.Game.Player;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

public partial class UIController
{
    /// <summary>How long the machine must have been idle after the scene start before the login pop-ups open.</summary>
    public const float LoginPopDelay = 1f;

    /// <summary>The login pop-ups of this login have been offered (each login builds a new HUD).</summary>
    public bool loginPopDone;

    private float _loginPopIdle;

    /// <summary>
    /// Starts the login pop-up chain once per login, as soon as the player could spin: normal play, no window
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
        _loginPopIdle = idle ? _loginPopIdle + realDt : 0;
        if (_loginPopIdle < LoginPopDelay) return;
        loginPopDone = true;
        LoginPop();
    }
}
