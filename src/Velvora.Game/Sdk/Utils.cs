using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Protocol;

namespace Velvora.Game.Sdk;

/// <summary>Device queries and actions on the desktop. Caches are filled on first successful use.</summary>
public static class Utils
{
    private static int sVersionCode;
    private static string? sVersionName;
    private static string? sIDFA;
    private static string? sTimeZone;
    private static string? sLanguage;
    private static string? sDeviceInfo;
    private static readonly object s_idfaLock = new();

    /// <summary>The system language the game treats as the device's (start-up may override it).</summary>
    public static Func<string> SystemLanguage { get; set; } = static () => CultureInfo.CurrentUICulture.Name;

    public static string GetBundleId() => GameDeploymentSettings.Current.PackageId;

    public static int GetVersionCode()
    {
        if (sVersionCode == 0) sVersionCode = GameDeploymentSettings.Current.VersionCode;
        return sVersionCode;
    }

    public static string? GetVersionName() => sVersionName ??= GameDeploymentSettings.Current.VersionName;

    /// <summary>The attribution service's id for this installation.</summary>
    public static string GetAttributionId() => "af-" + Hashes.Sha1Hex("attribution:" + GetUUID())[..16];

    /// <summary>
    /// The advertising id. A desktop has none, so it is derived from the installation id; safe to call
    /// from a worker thread.
    /// </summary>
    public static string GetIDFA()
    {
        lock (s_idfaLock)
        {
            if (sIDFA is not null) return sIDFA;
            var h = Hashes.Md5Hex("advertising:" + GetUUID());
            sIDFA = new Guid(Convert.FromHexString(h)).ToString();
            return sIDFA;
        }
    }

    /// <summary>The cached advertising id, none before the first read.</summary>
    public static string? CachedIDFA
    {
        get { lock (s_idfaLock) return sIDFA; }
    }

    public static string GetTimeZone()
    {
        if (!string.IsNullOrEmpty(sTimeZone)) return sTimeZone;
        try
        {
            var tz = TimeZoneInfo.Local;
            sTimeZone = tz.HasIanaId ? tz.Id : (TimeZoneInfo.TryConvertWindowsIdToIanaId(tz.Id, out var iana) ? iana : tz.Id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            return "";
        }
        return sTimeZone ?? "";
    }

    /// <summary>Language and country of the system locale, e.g. "en-US".</summary>
    public static string GetLanguage()
    {
        if (!string.IsNullOrEmpty(sLanguage)) return sLanguage;
        var name = SystemLanguage();
        if (string.IsNullOrEmpty(name)) return "";
        sLanguage = name.Replace('_', '-');
        return sLanguage;
    }

    /// <summary>{"os","name","model"} as JSON text.</summary>
    public static string GetDeviceInfo()
    {
        if (sDeviceInfo is not null) return sDeviceInfo;
        var info = new Dictionary<string, string>
        {
            ["os"] = RuntimeInformation.OSDescription,
            ["name"] = Environment.MachineName,
            ["model"] = RuntimeInformation.OSArchitecture + " desktop",
        };
        sDeviceInfo = JsonSerializer.Serialize(info);
        return sDeviceInfo;
    }

    /// <summary>The installation id, made and stored on first use.</summary>
    public static string GetUUID()
    {
        var stored = Prefs.Store.GetString(Prefs.PlayerUdid);
        if (!string.IsNullOrEmpty(stored)) return stored;
        var id = Guid.NewGuid().ToString();
        Prefs.Store.SetString(Prefs.PlayerUdid, id);
        return id;
    }

    /// <summary>A strong vibration, when the player allows it and has not asked for reduced motion. The desktop host turns it into a screen shake.</summary>
    public static void BigVibrate()
    {
        if (!LocalSettings.Instance.IsVibration()) return;
        if (Velvora.Game.Presentation.LookPreferences.ReducedMotion) return;
        Vibrate?.Invoke(20, 1);
    }

    /// <summary>Set by the host: how a vibration (duration, strength) is shown.</summary>
    public static Action<int, int>? Vibrate { get; set; }

    /// <summary>Set by the host: opens a mail to the support address with a parameter line.</summary>
    public static Action<string, string>? OpenMail { get; set; }

    /// <summary>Set by the host: the game's log file for bug reports (crash records lie beside it); none without one.</summary>
    public static string? LogFilePath { get; set; }

    /// <summary>Set by the host: opens an http, https or mailto address with the system's opener.</summary>
    public static Action<string>? OpenUrl { get; set; }

    public static void ContaceUs(string param = "") => OpenMail?.Invoke(GameDeploymentSettings.Current.SupportMail, param);

    internal static void ResetCachesForTests()
    {
        sVersionCode = 0;
        sVersionName = null;
        lock (s_idfaLock) sIDFA = null;
        sTimeZone = null;
        sLanguage = null;
        sDeviceInfo = null;
    }
}
