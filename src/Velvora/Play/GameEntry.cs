using Velvora.Engine;

namespace Velvora.Play;

/// <summary>
/// The one place that chooses what the player sees first. Every play mode (window, --headless, --screenshot)
/// starts its content here, so switching the platform screen for the game's own start is a change to this file
/// alone.
/// </summary>
public static class GameEntry
{
    /// <summary>True when the started content plays rounds (needed by --rounds and --after-rounds).</summary>
    public static bool PlaysRounds => false;

    /// <summary>Name of what <see cref="Start"/> shows, for summaries.</summary>
    public static string ContentName => PlatformScreen.SceneName;

    /// <summary>Loads the first scene on <paramref name="engine"/>. Main thread, before the first frame.</summary>
    public static void Start(GameEngine engine, PlayContext context)
    {
        PlatformScreen.Register(engine, context);
        engine.Scenes.Load(PlatformScreen.SceneName);
    }
}
