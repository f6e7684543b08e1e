namespace Velvora.Game.Scenes;

/// <summary>A background scene load. With activation held, progress stops at 0.9 until it is allowed.</summary>
public interface ISceneLoad
{
    float Progress { get; }
    bool IsDone { get; }
    bool AllowSceneActivation { get; set; }
}

/// <summary>
/// What the game needs of the engine's host: scenes by name, built by registered builders, and a few
/// screen settings. The executable adapts the engine's host to this.
/// </summary>
public interface IGameHost
{
    /// <summary>Registers how a scene is built; <paramref name="build"/> runs when the scene loads.</summary>
    void RegisterScene(string name, Action build);

    /// <summary>Loads a scene as the only one (objects kept across scene changes stay).</summary>
    void LoadScene(string name);

    ISceneLoad LoadSceneAsync(string name, bool allowActivation);

    void LoadSceneAdditive(string name);

    void UnloadSceneAsync(string name);

    string ActiveSceneName { get; }

    void SetTargetFrameRate(int fps);

    /// <summary>Keeps the screen from dimming or sleeping while the game runs.</summary>
    void KeepScreenOn();
}
