namespace Velvora.Game.Net;

/// <summary>The outcome of one request as its handler sees it.</summary>
public sealed class Response
{
    public Response(Request request, bool successful, long responseCode, string? responseBody)
    {
        Request = request;
        Successful = successful;
        ResponseCode = responseCode;
        ResponseBody = responseBody;
    }

    /// <summary>The body as the handler's decoder made it off the main thread (<see cref="IResponseDecoder"/>); none otherwise.</summary>
    public object? Decoded { get; init; }

    public bool Successful { get; }
    public string? ResponseBody { get; }
    public Request Request { get; }
    /// <summary>The HTTP status; 0 when no answer arrived.</summary>
    public long ResponseCode { get; }
}
