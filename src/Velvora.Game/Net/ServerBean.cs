using Link;

namespace Velvora.Game.Net;

/// <summary>The game server's answer envelope.</summary>
public class ServerBean<T>
{
    /// <summary>0 success; 1100 the authorization is no longer valid; anything else an error.</summary>
    public int code;
    /// <summary>The server's clock, Unix seconds.</summary>
    public long time;
    public string? message;
    public T? data;
    /// <summary>Push-notification tags for this user.</summary>
    public Dictionary<string, string>? tag;
    /// <summary>Analytics event names to report.</summary>
    [JsonRename("event")]
    public List<string>? events;
}
