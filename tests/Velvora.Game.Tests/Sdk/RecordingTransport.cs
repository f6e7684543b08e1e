/*
 * Stands in for the network: Install puts a new instance into the shared Networking.Transport,
 * Send records and answers each call, and To filters the record by a part of the URL.
 */
using Velvora.Game.Net;

namespace Velvora.Game.Tests.Sdk;

/// <summary>Answers every transfer with an empty success and keeps the calls.</summary>
internal sealed class RecordingTransport : IHttpTransport
{
    public readonly List<HttpCall> Calls = new();

    public void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed)
    {
        Calls.Add(call);
        // The answer arrives before Send returns, so callers get their callback synchronously.
        completed(new HttpOutcome(false, 200, "{\"code\":0,\"time\":0,\"data\":null}"));
    }

    public List<HttpCall> To(string path) => Calls.FindAll(c => c.Url.Contains(path, StringComparison.Ordinal));

    public static RecordingTransport Install()
    {
        var t = new RecordingTransport();
        Networking.Transport = t;
        return t;
    }
}
