namespace Velvora.Game.Core;

/// <summary>
/// Deployment values the game needs, filled by the executable from the settings layer
/// (<see cref="GameSettings.ToDeployment"/>).
/// Secrets in here are never logged or shown; <see cref="ToString"/> leaves them out.
/// </summary>
public sealed class GameDeploymentSettings
{
    /// <summary>Game server base URL, scheme and host, ending with "/".</summary>
    public string BaseUrl { get; set; } = "http://127.0.0.1:5080/";
    /// <summary>Request-signing key, 32 letters and digits (secret).</summary>
    public string AuthKey { get; set; } = "";
    public string AttributionBaseUrl { get; set; } = "http://127.0.0.1:5080/attribution/";
    /// <summary>16 letters and digits; sent and signed.</summary>
    public string AttributionAppKey { get; set; } = "";
    /// <summary>32 letters and digits; signed, never sent (secret).</summary>
    public string AttributionSecretKey { get; set; } = "";
    /// <summary>Default rewarded-video unit, 16 hexadecimal digits.</summary>
    public string DefaultVideoAdUnit { get; set; } = GameSettings.BuiltInVideoAdUnit;
    /// <summary>Default interstitial unit, 16 hexadecimal digits.</summary>
    public string DefaultInterAdUnit { get; set; } = GameSettings.BuiltInInterAdUnit;
    public string PackageId { get; set; } = "com.velvora.slots";
    public int VersionCode { get; set; } = 1;
    public string VersionName { get; set; } = "1.0.0";
    public string SupportMail { get; set; } = "support@velvora.example";
    /// <summary>Install attribution reported by the local attribution service.</summary>
    public bool AttributionOrganic { get; set; } = true;
    /// <summary>The ad network's conversion endpoint, its path "/v1/events", ending with "?".</summary>
    public string ConversionUrl { get; set; } = "http://127.0.0.1:5080/adnetwork/v1/events?";
    /// <summary>The media source under which attribution names the conversion network.</summary>
    public string ConversionMediaSource { get; set; } = GameSettings.BuiltInConversionMediaSource;
    /// <summary>Developer key of the attribution service, 22 letters and digits.</summary>
    public string AttributionDevKey { get; set; } = GameSettings.BuiltInAttributionDevKey;
    /// <summary>Application id of the push service, a UUID.</summary>
    public string PushAppId { get; set; } = GameSettings.BuiltInPushAppId;
    /// <summary>Application id of the crash-report service, 10 hexadecimal digits.</summary>
    public string CrashAppId { get; set; } = GameSettings.BuiltInCrashAppId;
    public const string DefaultTermsUrl = "https://velvora.example/terms";
    public const string DefaultPrivacyUrl = "https://velvora.example/privacy";
    public const string DefaultStoreUrl = "https://velvora.example/store";
    /// <summary>Web pages the settings and rating windows open in the system's browser.</summary>
    public string TermsUrl { get; set; } = DefaultTermsUrl;
    public string PrivacyUrl { get; set; } = DefaultPrivacyUrl;
    public string StoreUrl { get; set; } = DefaultStoreUrl;
    /// <summary>Where local analytics, attribution, push and crash journals go; none keeps them in memory.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The settings in force; start-up replaces them.</summary>
    public static GameDeploymentSettings Current { get; set; } = new();

    public override string ToString()
        => $"BaseUrl={BaseUrl} AttributionBaseUrl={AttributionBaseUrl} PackageId={PackageId} VersionCode={VersionCode} (keys hidden)";
}
