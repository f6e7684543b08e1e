using Velvora.Engine;

namespace Velvora.Game.Core;

/// <summary>
/// The game's one way to the engine that runs it, for the static services that have no scene object to ask
/// (networking, the SDK glue, deferred actions). Everything with an object uses its own <c>Engine</c>.
/// </summary>
public static class RunningEngine
{
    /// <summary>The engine of the frame loop now running; none before start-up or after shut-down.</summary>
#pragma warning disable RS0030 // the engine owns its global instance; this is the game's accessor for it
    public static GameEngine? Current => GameEngine.Current;
#pragma warning restore RS0030
}
