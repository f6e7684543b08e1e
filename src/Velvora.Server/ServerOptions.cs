using Velvora.Rules.Config;
using Velvora.Rules.Randomness;

namespace Velvora.Server;

/// <summary>Everything the server needs to run; filled from settings (standalone) or by the game (embedded).</summary>
public sealed class ServerOptions
{
    /// <summary>The game-server signing key (32 letters and digits). Never logged.</summary>
    public required string AuthKey { get; init; }
    public string AttributionAppKey { get; init; } = "";
    /// <summary>Never logged.</summary>
    public string AttributionSecretKey { get; init; } = "";
    public required string DatabasePath { get; init; }
    /// <summary>Addresses to listen on, e.g. "http://127.0.0.1:0".</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";
    public bool SynchronousNormal { get; init; }
    /// <summary>Pins every player's country (e.g. "ID" to try the e-wallet flow).</summary>
    public string? CountryOverride { get; init; }
    /// <summary>The rules' configuration; the shipped default when none.</summary>
    public GameConfig? Config { get; init; }
    /// <summary>The source of every draw; the cryptographic one when none. Tests may inject a seeded one.</summary>
    public IRandomSource? Random { get; init; }
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// An extra gift in the welcome message, granted when the new player acknowledges it. None by default:
    /// the rules already grant the starting balance on the first login.
    /// </summary>
    public decimal WelcomeMoney { get; init; }
    public long WelcomeChips { get; init; }
    public int WelcomeLives { get; init; }

    public int MaxBodyBytes { get; init; } = 16 * 1024;
    /// <summary>Requests per second a player may make (bursts up to ten times that).</summary>
    public int PlayerRequestsPerSecond { get; init; } = 10;
    /// <summary>Requests per second one address may make (bursts up to ten times that).</summary>
    public int AddressRequestsPerSecond { get; init; } = 200;
    public bool RateLimiting { get; init; } = true;
    /// <summary>Answers kept per player for exactly-once replays (see <see cref="Game.ReplayGuard"/>).</summary>
    public int ReplayKeep { get; init; } = 4096;
    /// <summary>Kept answers older than this (by arrival) are dropped once the floor may pass them; days by default.</summary>
    public long ReplayMaxAgeSeconds { get; init; } = 3 * 24 * 3600;
    public int TokensKeptPerPlayer { get; init; } = 16;
    /// <summary>Guest logins one udid may make per hour (0 = no limit of its own).</summary>
    public int GuestLoginsPerUdidPerHour { get; init; } = 30;
    /// <summary>New accounts one address may create per hour (0 = no limit of its own).</summary>
    public int AccountsPerAddressPerHour { get; init; } = 100;
    /// <summary>Path prefix of the attribution endpoints, with both slashes.</summary>
    public string AttributionPrefix { get; init; } = "/attribution/";
    /// <summary>Path prefix of the ad network's conversion endpoint ("v1/events" follows).</summary>
    public string ConversionPrefix { get; init; } = "/adnetwork/";

    /// <summary>Lowest level written to the JSON log: trace, debug, info, warning, error or none. Each request's line is info.</summary>
    public string LogLevel { get; init; } = "info";
    /// <summary>Where the JSON log lines go (standard output when none); ignored when the host gives its own logging.</summary>
    public Stream? LogOutput { get; init; }
    /// <summary>
    /// Addresses or networks (CIDR) of reverse proxies whose X-Forwarded-For is believed, separated by commas.
    /// Empty: the connection's address is the client's, whatever a header says.
    /// </summary>
    public string TrustedProxies { get; init; } = "";
    /// <summary>PEM certificate (and its key file) for https:// addresses.</summary>
    public string? TlsCertificate { get; init; }
    public string? TlsKey { get; init; }

    public void Validate()
    {
        if (!Security.KeyText.IsKey(AuthKey, Security.KeyText.AuthKeyLength))
            throw new InvalidOperationException($"a signing key of exactly {Security.KeyText.AuthKeyLength} letters and digits is required; set VELVORA_AUTH_KEY");
        if (AttributionAppKey.Length > 0 && !Security.KeyText.IsKey(AttributionAppKey, Security.KeyText.AttributionAppKeyLength))
            throw new InvalidOperationException($"the attribution app key must be exactly {Security.KeyText.AttributionAppKeyLength} letters and digits");
        if (AttributionSecretKey.Length > 0 && !Security.KeyText.IsKey(AttributionSecretKey, Security.KeyText.AttributionSecretKeyLength))
            throw new InvalidOperationException($"the attribution secret key must be exactly {Security.KeyText.AttributionSecretKeyLength} letters and digits");
        if (!Operations.JsonLogSink.TryParseLevel(LogLevel, out _)) throw new InvalidOperationException("the log level must be trace, debug, info, warning, error or none");
        if (Hosting.TrustedProxyList.TryParse(TrustedProxies, out _) is { } proxyError) throw new InvalidOperationException(proxyError);
        if (PlayerRequestsPerSecond < 1 || AddressRequestsPerSecond < 1) throw new InvalidOperationException("rate limits must be at least 1 request per second");
        if ((TlsCertificate is null) != (TlsKey is null)) throw new InvalidOperationException("give both the TLS certificate and its key file, or neither");
        if (string.IsNullOrWhiteSpace(DatabasePath)) throw new InvalidOperationException("a database path is required");
        if (MaxBodyBytes < 1024) throw new InvalidOperationException("the body limit must be at least 1 KiB");
        if (ReplayKeep < 16) throw new InvalidOperationException("at least 16 answers per player must be kept");
        if (ReplayMaxAgeSeconds < 3600) throw new InvalidOperationException("kept answers must be kept at least an hour");
        if (!AttributionPrefix.StartsWith('/') || !AttributionPrefix.EndsWith('/')) throw new InvalidOperationException("the attribution prefix must start and end with '/'");
    }
}
