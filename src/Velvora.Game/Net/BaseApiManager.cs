namespace Velvora.Game.Net;

/// <summary>Empty base of the typed game-server calls.</summary>
public abstract class BaseApiManager
{
}
