using Velvora.Engine.Components;

namespace Velvora.Game.Scenes;

/// <summary>The empty base of the slot scene's root.</summary>
public abstract class BaseGameManager : Component
{
}
