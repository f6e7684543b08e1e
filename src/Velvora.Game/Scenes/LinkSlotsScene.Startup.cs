/*
 * Registers the slot scene's builder with the engine's scenes and sets the caller's flag.
 */
using Velvora.Engine;

namespace Velvora.Game.Scenes;

public static partial class GameStartup
{
    static partial void RegisterSlotsScene(GameEngine engine, ref bool registered)
    {
        LinkSlotsScene.Register(engine.Scenes);
        registered = true;
    }
}
