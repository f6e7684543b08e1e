using System.Text.Json;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.UI;

namespace Velvora.Game.Scenes;

/// <summary>
/// The game's entry point for the executable: registers the scene builders, loads "LinkLoadScene", and
/// drives the game's per-frame services. <see cref="Frame"/> is called once per frame on the main thread.
/// </summary>
public static class GameStartup
{
    public const string LobbySceneName = "LinkLobbyScene";

    public static IGameHost? Host { get; private set; }

    public static Splash? CurrentSplash { get; private set; }
    public static Loading? CurrentLoading { get; private set; }
    public static LoadingServer? CurrentLoadingServer { get; private set; }

    /// <summary>Restarts in this process (code 1100).</summary>
    public static int Restarts { get; internal set; }

    private static bool s_loadStarted;
    private static (float W, float H) s_screen = (1920, 1080);

    /// <summary>Starts the game on <paramref name="host"/> with the given deployment settings.</summary>
    public static void Start(IGameHost host, GameDeploymentSettings settings, IPrefsStore prefs)
    {
        Host = host;
        GameDeploymentSettings.Current = settings;
        Prefs.Store = prefs;
        host.RegisterScene(Splash.LoadSceneName, BuildLoadScene);
        host.RegisterScene(Loading.SlotsSceneName, BuildSlotsScene);
        host.LoadScene(Splash.LoadSceneName);
    }

    /// <summary>Builds the first scene: the splash and the loading screen, created before either starts.</summary>
    public static void BuildLoadScene()
    {
        CurrentLoadingServer = null;
        CurrentSplash = new Splash();
        CurrentLoading = new Loading();
        CurrentSplash.Awake();
        s_loadStarted = false;
    }

    /// <summary>
    /// The slot scene's root for now: its wait indicator. The slot machine itself is built on top of this
    /// by the slot scene's own builder.
    /// </summary>
    public static void BuildSlotsScene()
    {
        CurrentLoadingServer = new LoadingServer();
    }

    /// <summary>Tells the loading screen the size of its rectangle (interface units).</summary>
    public static void SetScreenSize(float w, float h) => s_screen = (w, h);

    /// <summary>One frame of the game's services, in the frame order: starts, updates, end of frame, deferred work.</summary>
    public static void Frame(float deltaTime, float realDeltaTime)
    {
        if (!s_loadStarted && CurrentSplash is not null && CurrentLoading is not null)
        {
            s_loadStarted = true;
            CurrentSplash.Start();
            CurrentLoading.Start(s_screen.W, s_screen.H);
        }
        Networking.Tick(realDeltaTime);
        CurrentLoading?.Update();
        CurrentLoadingServer?.Update(deltaTime, realDeltaTime);
        DeviceFrameRateUtil.Tick(deltaTime);
        PassdayLogin.Tick();
        CurrentLoading?.EndOfFrame(realDeltaTime);
        UIUtils.Tick(realDeltaTime);
        if (CurrentLoading is { Released: true } && Host?.ActiveSceneName == Loading.SlotsSceneName)
        {
            CurrentLoading = null;
            CurrentSplash = null;
        }
    }

    internal static void ResetForTests()
    {
        Host = null;
        CurrentSplash = null;
        CurrentLoading = null;
        CurrentLoadingServer = null;
        Restarts = 0;
        s_loadStarted = false;
    }

    /// <summary>What the headless auto-player reports.</summary>
    public static GameOutcome Outcome => new(
        LocalPlayer.GetUserId(),
        LocalPlayer.LoginBean is not null,
        LocalPlayer.ConfigBean is not null,
        Host?.ActiveSceneName ?? "",
        PLog.ErrorCount);
}

/// <summary>The start-up outcome as the one-line JSON summary prints it.</summary>
public readonly record struct GameOutcome(long UserId, bool LoggedIn, bool ConfigLoaded, string Scene, int Errors)
{
    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["user_id"] = UserId,
        ["logged_in"] = LoggedIn,
        ["config_loaded"] = ConfigLoaded,
        ["scene"] = Scene,
        ["errors"] = Errors,
    });
}
