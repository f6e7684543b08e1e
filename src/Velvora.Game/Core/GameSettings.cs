using System.Globalization;
using Velvora.Engine.Settings;
using Velvora.Protocol;

namespace Velvora.Game.Core;

/// <summary>
/// The game's deployment settings in the settings layer: each one is read from the settings file under its name,
/// from the environment as VELVORA_&lt;NAME&gt; and (secrets excepted) from the command line as --name. Secrets are
/// never printed; problems name the setting, never a secret's value.
/// </summary>
public static class GameSettings
{
    /// <summary>The game server's base URL (VELVORA_SERVER, --server); unset = the embedded server.</summary>
    public const string BaseUrl = "server";
    public const string AuthKey = "auth_key";
    public const string AttributionBaseUrl = "attribution_url";
    public const string AttributionAppKey = "attribution_app_key";
    public const string AttributionSecretKey = "attribution_secret_key";
    public const string DefaultVideoAdUnit = "video_ad_unit";
    public const string DefaultInterAdUnit = "inter_ad_unit";
    public const string PackageId = "package_id";
    public const string VersionCode = "version_code";
    public const string VersionName = "version_name";
    public const string SupportMail = "support_mail";
    public const string AttributionOrganic = "attribution_organic";
    public const string ConversionUrl = "conversion_url";
    public const string ConversionMediaSource = "conversion_media_source";
    public const string AttributionDevKey = "attribution_dev_key";
    public const string PushAppId = "push_app_id";
    public const string CrashAppId = "crash_app_id";

    /// <summary>Where a game server serves the ad network's conversion endpoint, below its base URL.</summary>
    public const string ConversionPathOnServer = "adnetwork/v1/events?";
    public const string BuiltInConversionMediaSource = "velvora_ads_int";
    public const string BuiltInAttributionDevKey = "VelvoraDesktopDevKey01";
    public const string BuiltInPushAppId = "6f1c2a9e-3b7d-4e58-9a21-c4d0e8b7f135";
    public const string BuiltInCrashAppId = "a1b2c3d4e5";
    public const string TermsUrl = "terms_url";
    public const string PrivacyUrl = "privacy_url";
    public const string StoreUrl = "store_url";

    /// <summary>Where a game server serves the attribution endpoints, below its base URL.</summary>
    public const string AttributionPathOnServer = "attribution/";

    /// <summary>Built-in rewarded-video and interstitial units, used when the configuration names none for the player's group.</summary>
    public const string BuiltInVideoAdUnit = "5e1d6a0c9b3f2e47";
    public const string BuiltInInterAdUnit = "c83f0b27d4a9e516";

    /// <summary>
    /// Adds the game's settings to <paramref name="registry"/>; ones already registered (the executable lists most
    /// of them itself) are kept as they are.
    /// </summary>
    public static void Register(SettingsRegistry registry)
    {
        Add(registry, BaseUrl, "game server address, ending with '/' (none = the embedded server)");
        Add(registry, AuthKey, "game-server request-signing key, 32 letters and digits", secret: true);
        Add(registry, AttributionBaseUrl, "attribution server address, ending with '/' (none = the embedded server)");
        Add(registry, AttributionAppKey, "attribution app key, 16 letters and digits");
        Add(registry, AttributionSecretKey, "attribution signing secret, 32 letters and digits", secret: true);
        Add(registry, DefaultVideoAdUnit, "built-in rewarded-video unit, 16 hexadecimal digits", BuiltInVideoAdUnit);
        Add(registry, DefaultInterAdUnit, "built-in interstitial unit, 16 hexadecimal digits", BuiltInInterAdUnit);
        Add(registry, PackageId, "the app's package id", "com.velvora.slots");
        Add(registry, VersionCode, "the app's version code", "1", SettingKind.Integer);
        Add(registry, VersionName, "the app's version name", "1.0.0");
        Add(registry, SupportMail, "support e-mail address", "support@velvora.example");
        Add(registry, AttributionOrganic, "whether the local attribution service reports the install as organic", "true", SettingKind.Switch);
        Add(registry, ConversionUrl, "the ad network's conversion endpoint, ending with '?' (none = the game server's)");
        Add(registry, ConversionMediaSource, "media source of installs brought in by that ad network", BuiltInConversionMediaSource);
        Add(registry, AttributionDevKey, "attribution service developer key, 22 letters and digits", BuiltInAttributionDevKey);
        Add(registry, PushAppId, "push service application id (a UUID)", BuiltInPushAppId);
        Add(registry, CrashAppId, "crash-report service application id, 10 hexadecimal digits", BuiltInCrashAppId);
        Add(registry, TermsUrl, "terms-of-service page opened from the settings window", GameDeploymentSettings.DefaultTermsUrl);
        Add(registry, PrivacyUrl, "privacy-policy page opened from the settings window", GameDeploymentSettings.DefaultPrivacyUrl);
        Add(registry, StoreUrl, "the game's store page, opened after a five-star rating", GameDeploymentSettings.DefaultStoreUrl);
    }

    private static void Add(SettingsRegistry r, string name, string description, string? defaultValue = null, SettingKind kind = SettingKind.Text, bool secret = false)
    {
        if (!r.TryGet(name, out _)) r.Add(name, description, defaultValue, kind, secret);
    }

    /// <summary>
    /// The deployment values from <paramref name="settings"/>, on top of <paramref name="defaults"/> for those no
    /// layer sets or the registry does not know. Base URLs get their trailing "/" when it is missing, since paths
    /// are appended to them as they are.
    /// </summary>
    public static GameDeploymentSettings ToDeployment(LayeredSettings settings, GameDeploymentSettings? defaults = null)
    {
        var d = defaults ?? new GameDeploymentSettings();
        var server = WithSlash(Text(settings, BaseUrl));
        return new GameDeploymentSettings
        {
            BaseUrl = server ?? d.BaseUrl,
            AuthKey = Text(settings, AuthKey) ?? d.AuthKey,
            // Unset beside a given game server: that server's own attribution endpoints.
            AttributionBaseUrl = WithSlash(Text(settings, AttributionBaseUrl)) ?? (server is null ? d.AttributionBaseUrl : server + AttributionPathOnServer),
            AttributionAppKey = Text(settings, AttributionAppKey) ?? d.AttributionAppKey,
            AttributionSecretKey = Text(settings, AttributionSecretKey) ?? d.AttributionSecretKey,
            DefaultVideoAdUnit = Text(settings, DefaultVideoAdUnit) ?? d.DefaultVideoAdUnit,
            DefaultInterAdUnit = Text(settings, DefaultInterAdUnit) ?? d.DefaultInterAdUnit,
            PackageId = Text(settings, PackageId) ?? d.PackageId,
            VersionCode = Known(settings, VersionCode, SettingKind.Integer) ? settings.GetInt(VersionCode) : d.VersionCode,
            VersionName = Text(settings, VersionName) ?? d.VersionName,
            SupportMail = Text(settings, SupportMail) ?? d.SupportMail,
            AttributionOrganic = Known(settings, AttributionOrganic, SettingKind.Switch) ? settings.GetSwitch(AttributionOrganic) : d.AttributionOrganic,
            ConversionUrl = Text(settings, ConversionUrl) ?? (server is null ? d.ConversionUrl : server + ConversionPathOnServer),
            ConversionMediaSource = Text(settings, ConversionMediaSource) ?? d.ConversionMediaSource,
            AttributionDevKey = Text(settings, AttributionDevKey) ?? d.AttributionDevKey,
            PushAppId = Text(settings, PushAppId) ?? d.PushAppId,
            CrashAppId = Text(settings, CrashAppId) ?? d.CrashAppId,
            TermsUrl = Text(settings, TermsUrl) ?? d.TermsUrl,
            PrivacyUrl = Text(settings, PrivacyUrl) ?? d.PrivacyUrl,
            StoreUrl = Text(settings, StoreUrl) ?? d.StoreUrl,
            DataDirectory = d.DataDirectory ?? UserFolders.DataDirectory(),
        };
    }

    /// <summary>
    /// What is wrong with <paramref name="s"/> for talking to a server, one line each (empty when nothing is).
    /// Secret values are never part of a line.
    /// </summary>
    public static List<string> Problems(GameDeploymentSettings s)
    {
        var list = new List<string>();
        CheckUrl(list, BaseUrl, s.BaseUrl);
        CheckUrl(list, AttributionBaseUrl, s.AttributionBaseUrl);
        if (!SigningKeys.IsValid(s.AuthKey, SigningKeys.AuthKeyLength)) list.Add($"{AuthKey} must be 32 letters and digits (VELVORA_AUTH_KEY or the settings file)");
        if (s.AttributionAppKey.Length > 0 && !SigningKeys.IsValid(s.AttributionAppKey, SigningKeys.AttributionAppKeyLength)) list.Add($"{AttributionAppKey} must be 16 letters and digits");
        if (s.AttributionSecretKey.Length > 0 && !SigningKeys.IsValid(s.AttributionSecretKey, SigningKeys.AttributionSecretKeyLength)) list.Add($"{AttributionSecretKey} must be 32 letters and digits");
        CheckUrl(list, ConversionUrl, s.ConversionUrl);
        if (!s.ConversionUrl.EndsWith('?')) list.Add($"{ConversionUrl} '{s.ConversionUrl}' must end with '?' (the report's values follow it)");
        if (!SigningKeys.IsValid(s.AttributionDevKey, 22)) list.Add($"{AttributionDevKey} must be 22 letters and digits");
        if (s.PushAppId.Length != 36 || !Guid.TryParseExact(s.PushAppId, "D", out _)) list.Add($"{PushAppId} '{s.PushAppId}' must be a UUID (36 characters)");
        if (s.CrashAppId.Length != 10 || !s.CrashAppId.All(Uri.IsHexDigit)) list.Add($"{CrashAppId} '{s.CrashAppId}' must be 10 hexadecimal digits");
        CheckUnit(list, DefaultVideoAdUnit, s.DefaultVideoAdUnit);
        CheckUnit(list, DefaultInterAdUnit, s.DefaultInterAdUnit);
        CheckUrl(list, TermsUrl, s.TermsUrl);
        CheckUrl(list, PrivacyUrl, s.PrivacyUrl);
        CheckUrl(list, StoreUrl, s.StoreUrl);
        if (s.VersionCode <= 0) list.Add($"{VersionCode} must be a positive whole number, not {s.VersionCode.ToString(CultureInfo.InvariantCulture)}");
        return list;
    }

    private static void CheckUrl(List<string> list, string name, string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            list.Add($"{name} '{url}' is not an http or https address");
    }

    private static void CheckUnit(List<string> list, string name, string unit)
    {
        if (unit.Length != 16 || !unit.All(Uri.IsHexDigit)) list.Add($"{name} '{unit}' must be 16 hexadecimal digits");
    }

    // A setting the registry does not know, or that no layer sets, gives none.
    private static string? Text(LayeredSettings s, string name) =>
        s.Registry.TryGet(name, out _) && s.IsSet(name) && s.GetString(name) is { Length: > 0 } v ? v : null;

    private static bool Known(LayeredSettings s, string name, SettingKind kind) =>
        s.Registry.TryGet(name, out var d) && d.Kind == kind && s.IsSet(name);

    private static string? WithSlash(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        var t = url.Trim();
        return t.EndsWith('/') ? t : t + "/";
    }
}
