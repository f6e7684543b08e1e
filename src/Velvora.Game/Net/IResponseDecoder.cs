namespace Velvora.Game.Net;

/// <summary>
/// Implemented by the object behind a request's handler that knows the answer's shape: the runner hands its
/// <see cref="Decoder"/> to the transport, which decodes the body on the thread that received it; the handler then
/// finds the object in <see cref="Response.Decoded"/> and the main thread does no parsing.
/// </summary>
public interface IResponseDecoder
{
    /// <summary>Body to object; any thread, so it must not touch game state. Throws or gives none when the body does not map.</summary>
    Func<string, object?> Decoder { get; }
}
