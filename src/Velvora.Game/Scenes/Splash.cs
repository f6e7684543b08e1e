using Tov.Messenge;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Scenes;

/// <summary>
/// First component of "LinkLoadScene": starts the bridges and picks the language when created; on its
/// first frame makes the sound manager and the toast and reports the app start.
/// </summary>
public class Splash
{
    public const string LoadSceneName = "LinkLoadScene";
    public const int TargetFrameRate = 60;

    /// <summary>When the component is created (before any component of the scene starts).</summary>
    public void Awake()
    {
        SdkManager.Init();
        NotificationManager.Init();
        Notification.Init();
        GameStartup.Host?.SetTargetFrameRate(TargetFrameRate);
        DeviceUtils.StartDeviceIdentification();
        Localization.SetLanguageCode(Localization.ChooseStartLanguage(Utils.SystemLanguage()));
    }

    /// <summary>On the first frame.</summary>
    public void Start()
    {
        AudioManager.Create();
        Toast.Create();
        ApiService.ReportLogin();
        GameStartup.Host?.KeepScreenOn();
    }

    /// <summary>Starts the game over: requests cancelled, event bus emptied, authorization cleared, first scene reloaded.</summary>
    public static void Restart()
    {
        Networking.CancelAllRequest();
        Messenger.UnRegisterAll();
        LocalPlayer.ClearAuthorization();
        GameStartup.Restarts++;
        GameStartup.Host?.LoadScene(LoadSceneName);
    }
}
