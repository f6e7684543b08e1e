using Velvora.Server.Protocol;

namespace Velvora.Server.Game;

/// <summary>One verified request: its endpoint, parameters and the authorization it was signed with.</summary>
public sealed record RequestInfo(string Path, RequestParams Params, string? Authorization)
{
    /// <summary>The address the request came from, for the per-address limits.</summary>
    public string? Address { get; init; }

    /// <summary>The player the request was found to be from (0 until then); for the request's log line.</summary>
    public long PlayerId { get; set; }
}
