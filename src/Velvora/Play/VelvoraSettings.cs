/*
 * Names the executable's settings and builds the registry that describes them. Each constant is
 * the key a setting is registered under, and CreateRegistry adds one entry per constant with its
 * help text and, where needed, a default, a kind or a secret mark. A new setting needs both a
 * constant and an Add call here.
 */
using Velvora.Engine.Settings;

namespace Velvora.Play;

/// <summary>The deployment and play settings the executable knows; --help lists them in this order.</summary>
public static class VelvoraSettings
{
    public const string Server = "server";
    public const string AuthKey = "auth_key";
    public const string AttributionUrl = "attribution_url";
    public const string AttributionAppKey = "attribution_app_key";
    public const string AttributionSecretKey = "attribution_secret_key";
    public const string VideoAdUnit = "video_ad_unit";
    public const string InterAdUnit = "inter_ad_unit";
    public const string SupportMail = "support_mail";
    public const string PackageId = "package_id";
    public const string AttributionOrganic = "attribution_organic";
    public const string Fps = "fps";
    public const string Font = "font";
    public const string AssetRoot = "asset_root";
    public const string LogLevel = "log_level";
    public const string Country = "country";

    /// <summary>
    /// Builds a new registry on each call, filled with descriptions and defaults only; no user's
    /// values are read here.
    /// </summary>
    public static SettingsRegistry CreateRegistry()
    {
        var r = new SettingsRegistry();
        r.Add(Server, "game server base URL to play against; none = start the embedded server");
        // This entry and attribution_secret_key carry the secret mark; the others, the attribution
        // app key among them, do not.
        r.Add(AuthKey, "request-signing key of that server (32 letters and digits)", secret: true);
        r.Add(AttributionUrl, "attribution server base URL; none = the game server's");
        r.Add(AttributionAppKey, "attribution app key (16 letters and digits)");
        r.Add(AttributionSecretKey, "attribution secret key (32 letters and digits)", secret: true);
        r.Add(VideoAdUnit, "default rewarded-video ad unit (16 hex digits)");
        r.Add(InterAdUnit, "default interstitial ad unit (16 hex digits)");
        r.Add(SupportMail, "support e-mail address shown to players");
        r.Add(PackageId, "package id reported to the servers", "com.velvora.slots");
        r.Add(AttributionOrganic, "whether the local attribution service reports installs as organic", "true", SettingKind.Switch);
        // Defaults are written as text even for a switch or an integer, here "60"; the kind says
        // what sort of value the text holds.
        r.Add(Fps, "frame rate the window holds (0 = as fast as possible)", "60", SettingKind.Integer);
        r.Add(Font, "TTF/OTF font file; none = the system's sans-serif font");
        r.Add(AssetRoot, "folder of the game's assets; none = the nearest 'assets' folder");
        r.Add(LogLevel, "lowest log level written: trace, debug, info, warning, error, none", "info");
        r.Add(Country, "embedded server only: pin every player's country (ID = the Indonesian e-wallet cash-out); none = from the time zone and language");
        return r;
    }
}
