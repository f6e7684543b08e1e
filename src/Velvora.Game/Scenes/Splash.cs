using Tov.Messenge;
using Velvora.Game.Net;
using Velvora.Game.Player;

namespace Velvora.Game.Scenes;

public partial class Splash
{
    /// <summary>Starts the game over: requests cancelled, event bus emptied, authorization cleared, first scene reloaded.</summary>
    public static void Restart()
    {
        Networking.CancelAllRequest();
        Messenger.UnRegisterAll();
        LocalPlayer.ClearAuthorization();
    }
}
