using Velvora.Game.Net;

namespace Velvora.Game.Tests.Net;

/// <summary>A transport whose answers the test scripts; calls complete on the next runner tick.</summary>
internal sealed class ScriptedTransport : IHttpTransport
{
    public readonly List<(HttpCall Call, double At)> Calls = new();
    public Func<HttpCall, HttpOutcome> Answer = _ => new HttpOutcome(true, 0, null);
    public double Now;
    private readonly List<(HttpCall, CancellationToken, Action<HttpOutcome>)> _held = new();
    public bool Hold;

    public void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed)
    {
        Calls.Add((call, Now));
        if (Hold) _held.Add((call, cancel, completed));
        else completed(Answer(call));
    }

    /// <summary>Completes held calls (cancelled ones too: the runner must drop them itself).</summary>
    public void Release()
    {
        foreach (var (call, _, done) in _held) done(Answer(call));
        _held.Clear();
    }

    public static HttpOutcome Ok(string body) => new(false, 200, body);

    /// <summary>Runs the runner with a fixed step, advancing the transport's clock.</summary>
    public void Run(double seconds, float step = 0.25f)
    {
        for (double t = 0; t < seconds; t += step)
        {
            Now += step;
            Networking.Tick(step);
        }
    }
}
