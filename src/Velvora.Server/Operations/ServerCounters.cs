namespace Velvora.Server.Operations;

/// <summary>Process-wide operator counters, shown on the health endpoint.</summary>
public sealed class ServerCounters
{
    private long _requests, _errors, _spins, _payouts, _replays, _rulesPrepared, _rulesOnWriter;
    private readonly LatencyHistogram _latency = new();

    public long Requests => Interlocked.Read(ref _requests);
    public long Errors => Interlocked.Read(ref _errors);
    public long Spins => Interlocked.Read(ref _spins);
    public long Payouts => Interlocked.Read(ref _payouts);
    public long Replays => Interlocked.Read(ref _replays);
    /// <summary>Applied rules of the state alone whose result was worked out ahead of the writer.</summary>
    public long RulesPrepared => Interlocked.Read(ref _rulesPrepared);
    /// <summary>Applied rules of the state alone that the writer had to run itself (nothing prepared fitted).</summary>
    public long RulesOnWriter => Interlocked.Read(ref _rulesOnWriter);

    public void Request() => Interlocked.Increment(ref _requests);
    public void Error() => Interlocked.Increment(ref _errors);
    public void Spin() => Interlocked.Increment(ref _spins);
    public void Payout() => Interlocked.Increment(ref _payouts);
    public void Replay() => Interlocked.Increment(ref _replays);
    public void StateRule(bool prepared) => Interlocked.Increment(ref prepared ? ref _rulesPrepared : ref _rulesOnWriter);

    /// <summary>Time from a request's arrival to its answer being written, as the server sees it.</summary>
    public void Latency(TimeSpan elapsed) => _latency.Record(elapsed);

    /// <summary>Requests per latency bucket (<see cref="LatencyHistogram.BoundsMicros"/>; the last one is beyond every bound).</summary>
    public long[] LatencyCounts() => _latency.Counts();
}
