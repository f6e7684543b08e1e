using System.Threading.RateLimiting;

namespace Velvora.Server.Game;

/// <summary>
/// Limits of their own for guest logins per udid (a udid is enough to log in as its account) and for new
/// accounts per address (each starts with the new-player chips and the welcome gift). Token buckets: the full
/// hourly allowance at once, refilled evenly over the hour. Zero turns a limit off; so does turning the rate
/// limits off (benchmarks).
/// </summary>
internal sealed class LoginLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string>? _guestLogins;
    private readonly PartitionedRateLimiter<string>? _accounts;

    public LoginLimits(ServerOptions options)
    {
        _guestLogins = Hourly(options.RateLimiting ? options.GuestLoginsPerUdidPerHour : 0);
        _accounts = Hourly(options.RateLimiting ? options.AccountsPerAddressPerHour : 0);
    }

    private static PartitionedRateLimiter<string>? Hourly(int perHour) => perHour <= 0 ? null :
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = perHour, TokensPerPeriod = 1, ReplenishmentPeriod = TimeSpan.FromHours(1) / perHour,
            QueueLimit = 0, AutoReplenishment = true,
        }));

    public bool TryGuestLogin(string udid) => Take(_guestLogins, udid);

    public bool TryCreateAccount(string? address) => Take(_accounts, address ?? "");

    private static bool Take(PartitionedRateLimiter<string>? limiter, string key)
    {
        if (limiter is null) return true;
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    public void Dispose()
    {
        _guestLogins?.Dispose();
        _accounts?.Dispose();
    }
}
