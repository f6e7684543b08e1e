using Tov.Messenge;
using Velvora.Engine.Components;
using Velvora.Engine.Scene;
using Velvora.Engine.SceneManagement;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Scenes;

/// <summary>
/// First component of "LinkLoadScene". When created (before any component of the scene starts) it starts the SDK
/// and notification bridges, asks for 60 frames per second, starts the first device-performance probe and picks
/// the interface language; on its first frame it makes the sound manager and the toast view (unless they already
/// exist: they live across scene loads) and reports the app start. Main thread.
/// </summary>
public sealed class Splash : Component
{
    public const string LoadSceneName = "LinkLoadScene";
    public const int TargetFrameRate = 60;

    /// <summary>The toast view to copy into the kept-across-loads scene.</summary>
    public ObjectTemplate? toastTemplate;

    protected override void Awake()
    {
        // The installation id is made here, on the main thread, before the first worker (the advertising-id read)
        // and the first login both ask for it: two threads making it at once would give the player two ids.
        Utils.GetUUID();
        SdkManager.Init();
        NotificationManager.Init();
        Notification.Init();
        GameStartup.RequestFrameRate(TargetFrameRate);
        DeviceUtils.StartDeviceIdentification();
        Localization.SetLanguageCode(Localization.ChooseStartLanguage(Utils.SystemLanguage()));
    }

    protected override void Start()
    {
        if (AudioManager.Instance is null) AudioManager.Create();
        if ((Toast.Instance is null || Toast.Instance.IsDestroyed) && toastTemplate is not null && Engine is { } engine)
            engine.Scenes.Persistent.Add(toastTemplate.Instantiate());
        ApiService.ReportLogin();
        GameStartup.RequestScreenKeptOn();
    }

    /// <summary>
    /// Starts the game over: every request cancelled, the event bus emptied, the stored authorization cleared, the
    /// background scene loads abandoned and the first scene loaded as the only one, so the next login is a guest login.
    /// </summary>
    public static void Restart()
    {
        Networking.CancelAllRequest();
        Messenger.UnRegisterAll();
        LocalPlayer.ClearAuthorization();
        GameStartup.Restarts++;
        if (GameStartup.Engine is not { } engine) return;
        // The old start-up's slot scene, held or half built, must never open over the new one.
        engine.Scenes.CancelPendingLoads();
        engine.Scenes.Load(LoadSceneName, LoadSceneMode.Single);
    }
}
