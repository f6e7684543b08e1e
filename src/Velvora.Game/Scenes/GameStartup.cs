using System.Text.Json;
using Velvora.Engine;
using Velvora.Engine.SceneManagement;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;

namespace Velvora.Game.Scenes;

/// <summary>
/// The game's entry point for the executable: binds the game's services to the engine (preferences, string
/// tables, deferred actions), registers the scene builders and loads "LinkLoadScene". Everything after that runs
/// in the engine's frame loop. Main thread.
/// </summary>
public static partial class GameStartup
{
    public const string LobbySceneName = Lobby.SceneName;

    /// <summary>The engine the game runs in; none before <see cref="Start"/>.</summary>
    public static GameEngine? Engine { get; private set; }

    /// <summary>Restarts in this process (code 1100).</summary>
    public static int Restarts { get; internal set; }

    /// <summary>Frames per second the game asks the window host for; 0 until the splash asks.</summary>
    public static int TargetFrameRate { get; private set; }

    /// <summary>True once the game asked that the screen never dims or sleeps while it runs.</summary>
    public static bool ScreenKeptOn { get; private set; }

    /// <summary>Raised when <see cref="TargetFrameRate"/> or <see cref="ScreenKeptOn"/> changes (the window host applies them).</summary>
    public static event Action? DisplayRequestChanged;

    /// <summary>
    /// Starts the game in <paramref name="engine"/> with <paramref name="settings"/>. Preferences are
    /// <paramref name="prefs"/>, or the engine's store in the user's config folder.
    /// </summary>
    public static void Start(GameEngine engine, GameDeploymentSettings settings, IPrefsStore? prefs = null)
    {
        Engine = engine;
        GameDeploymentSettings.Current = settings;
        Prefs.Store = prefs ?? EnginePrefsStore.OpenDefault();
        Localization.UseResources(engine.Resources);
        UIUtils.Bind();
        RegisterScenes(engine);
        engine.Scenes.Load(Splash.LoadSceneName, LoadSceneMode.Single);
    }

    /// <summary>
    /// Registers the loading and hall scenes, and the slot scene through the slot machine's own registration
    /// (<see cref="RegisterSlotsScene"/>). Without one the loading screen reports that it cannot hand over.
    /// </summary>
    public static void RegisterScenes(GameEngine engine)
    {
        engine.Scenes.Register(Splash.LoadSceneName, static () => new LinkLoadSceneBuilder());
        engine.Scenes.Register(Lobby.SceneName, static () => new LinkLobbySceneBuilder());
        bool registered = false;
        RegisterSlotsScene(engine, ref registered);
        if (!registered && !engine.Scenes.IsRegistered(Loading.SlotsSceneName))
            PLog.LogError("no builder registered for " + Loading.SlotsSceneName);
    }

    /// <summary>
    /// Implemented beside the slot scene's builder: registers "LinkSlotsScene" with <paramref name="engine"/> and
    /// sets <paramref name="registered"/>.
    /// </summary>
    static partial void RegisterSlotsScene(GameEngine engine, ref bool registered);

    internal static void RequestFrameRate(int fps)
    {
        if (TargetFrameRate == fps) return;
        TargetFrameRate = fps;
        DisplayRequestChanged?.Invoke();
    }

    internal static void RequestScreenKeptOn()
    {
        if (ScreenKeptOn) return;
        ScreenKeptOn = true;
        DisplayRequestChanged?.Invoke();
    }

    /// <summary>What the headless auto-player reports.</summary>
    public static StartupOutcome Outcome => new(
        LocalPlayer.GetUserId(),
        LocalPlayer.LoginBean is not null,
        LocalPlayer.ConfigBean is not null,
        Engine?.Scenes.Active?.Name ?? "",
        PLog.ErrorCount);

    internal static void ResetForTests()
    {
        Engine = null;
        Restarts = 0;
        TargetFrameRate = 0;
        ScreenKeptOn = false;
        DisplayRequestChanged = null;
    }
}

/// <summary>The start-up outcome as the one-line JSON summary prints it.</summary>
public readonly record struct StartupOutcome(long UserId, bool LoggedIn, bool ConfigLoaded, string Scene, int Errors)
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
