using System.Text.Json;
using Velvora.Engine;
using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>What the attribution glue needs of an install-attribution service.</summary>
public interface IAttributionService
{
    void SetDebug(bool debug);

    /// <summary>Starts the service; it delivers its conversion data to <paramref name="receiver"/> on the main thread.</summary>
    void Start(string devKey, AttributionSdk receiver);

    void TrackEvent(string name, IReadOnlyDictionary<string, string>? values);
}

/// <summary>
/// The desktop's attribution service. The install's conversion data is made once (organic or brought in by the
/// conversion network, as the "attribution_organic" setting says), kept in the data folder like a real service
/// caches it, and delivered on the next frame. Events go to the "attribution" journal.
/// </summary>
public sealed class LocalAttributionService : IAttributionService
{
    public const string FileName = "attribution.json";

    public void SetDebug(bool debug) { }

    public void Start(string devKey, AttributionSdk receiver)
    {
        SdkJournal.Write("attribution", "init", new Dictionary<string, object?> { ["device_id"] = Utils.GetAttributionId() });
        var json = ConversionData(GameDeploymentSettings.Current);
        if (RunningEngine.Current is { } engine) engine.MainThread.Post(() => { if (!receiver.IsDestroyed) receiver.OnConversionDataSuccess(json); });
        else receiver.OnConversionDataSuccess(json);
    }

    public void TrackEvent(string name, IReadOnlyDictionary<string, string>? values)
    {
        var fields = new Dictionary<string, object?> { ["name"] = name };
        if (values is not null) foreach (var (k, v) in values) fields[k] = v;
        SdkJournal.Write("attribution", "event", fields);
    }

    /// <summary>The conversion data as the service reports it; the install time is the first launch's.</summary>
    internal static string ConversionData(GameDeploymentSettings s)
    {
        bool organic = s.AttributionOrganic;
        string installTime = StoredInstallTime(s.DataDirectory);
        var data = new Dictionary<string, string>
        {
            ["af_status"] = organic ? "Organic" : "Non-organic",
            ["media_source"] = organic ? "organic" : s.ConversionMediaSource,
            ["install_time"] = installTime,
            ["gamer_id"] = Utils.GetAttributionId(),
            ["advertising_id"] = Utils.GetIDFA(),
            ["idfa"] = "",
            ["af_c_id"] = organic ? "" : "desktop",
            ["game_id"] = s.PackageId,
        };
        return JsonSerializer.Serialize(data);
    }

    private static string StoredInstallTime(string? dir)
    {
        var now = GameClock.Now.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(dir)) return now;
        var path = Path.Combine(dir, FileName);
        try
        {
            if (File.Exists(path))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.TryGetProperty("install_time", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } kept)
                    return kept;
            }
            Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string> { ["install_time"] = now }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            PLog.Log("attribution cache: " + e.Message);
        }
        return now;
    }
}
