using System.Text.Json.Nodes;
using Velvora.Server.Operations;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>The operator's view: request latency as the server measures it.</summary>
public sealed class HealthTests
{
    public static TheoryData<long[], double, double> Shares => new()
    {
        // counts per bucket → the bound (ms) of the bucket holding the share
        { [0, 0, 0], 0.99, 0 },
        { [10], 0.5, 0.05 },
        { [98, 1, 1], 0.99, 0.062 },
        { [98, 1, 1], 0.5, 0.05 },
        { [0, 0, 5], 1.0, 0.078 },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void APercentileIsTheBoundOfTheBucketWhereItsShareIsReached(long[] head, double q, double expected)
    {
        var counts = new long[LatencyHistogram.BoundsMicros.Length + 1];
        head.CopyTo(counts, 0);
        Assert.Equal(expected, LatencyHistogram.Percentile(counts, q));
    }

    public static TheoryData<long[], long, double> Tails => new()
    {
        // counts per bucket → how many of 0.078 ms or more, and the bound of the highest bucket holding any
        { [0, 0, 0], 0, 0 },
        { [5, 0, 0], 0, 0.05 },
        { [1, 1, 2, 0, 3], 3, 0.122 },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void TheTailCountsWholeBucketsFromTheBoundAndTheLongestIsTheHighestFilledBucket(long[] head, long atLeast, double longest)
    {
        var counts = new long[LatencyHistogram.BoundsMicros.Length + 1];
        head.CopyTo(counts, 0);
        Assert.Equal(atLeast, LatencyHistogram.AtLeast(counts, 0.078));
        Assert.Equal(longest, LatencyHistogram.Longest(counts));
    }

    [Fact]
    public async Task EveryAnsweredRequestButTheHealthChecksIsTimed()
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false));
        async Task<JsonNode> Health() => JsonNode.Parse(await server.Http.GetStringAsync("health"))!;
        static long Total(JsonNode h) => h["latency_counts"]!.AsArray().Sum(c => c!.GetValue<long>());

        var first = await Health();
        var before = Total(first);
        var p = server.NewPlayer();
        await p.GuestLogin();
        for (var i = 0; i < 9; i++) await p.Post("api/slots/play");
        var after = await Health();
        Assert.Equal(before + 10, Total(after));
        Assert.Equal(LatencyHistogram.BoundsMicros.Length + 1, after["latency_counts"]!.AsArray().Count);
        Assert.True(after["latency_p99_ms"]!.GetValue<double>() >= after["latency_p50_ms"]!.GetValue<double>());
        // The GC figures are counters a monitor takes differences of, like the buckets.
        Assert.True(after["gc_allocated_bytes"]!.GetValue<long>() > first["gc_allocated_bytes"]!.GetValue<long>());
        Assert.Equal(3, after["gc_collections"]!.AsArray().Count);
        // Where the log is synced beside the writer, every sync is timed: ten writes needed at least one.
        static long Syncs(JsonNode h) => h["log_sync_counts"]!.AsArray().Sum(c => c!.GetValue<long>());
        if (OperatingSystem.IsLinux()) Assert.True(Syncs(after) > Syncs(first));
    }
}
