using Velvora.Engine.Headless;
using Velvora.Game.Net;

namespace Velvora.Game.Tests.Net;

/// <summary>
/// A transport whose answers the test scripts. Calls complete at once (the runner hands them to the next frame)
/// unless held; each call records when it was sent on the engine's clock and on the request layer's wall clock.
/// </summary>
internal sealed class ScriptedTransport(HeadlessHost host) : IHttpTransport
{
    public readonly List<(HttpCall Call, double At, double Wall)> Calls = new();
    public Func<HttpCall, HttpOutcome> Answer = _ => new HttpOutcome(true, 0, null);
    private readonly List<(HttpCall, CancellationToken, Action<HttpOutcome>)> _held = new();
    public bool Hold;

    public void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed)
    {
        Calls.Add((call, host.Engine.Time.RealTime, Networking.Clock.Now));
        if (Hold) _held.Add((call, cancel, completed));
        else completed(Answer(call));
    }

    /// <summary>Completes held calls (cancelled ones too: the runner must drop them itself).</summary>
    public void Release()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var (call, _, done) in held) done(Answer(call));
    }

    public IEnumerable<HttpCall> To(string path) => Calls.Select(c => c.Call).Where(c => new Uri(c.Url).AbsolutePath == "/" + path);

    public static HttpOutcome Ok(string body) => new(false, 200, body);

    /// <summary>Runs frames for <paramref name="seconds"/> of virtual time.</summary>
    public void Run(double seconds) => host.RunSeconds((float)seconds);
}
