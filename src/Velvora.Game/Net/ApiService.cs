/*
 * Builds a form for each report, fills in the shared fields, signs it and posts it through one of
 * two endpoints. Signing comes last because the signature is computed over the fields present at
 * that moment. The reply to an app start is dropped, while the reply to an ad report is parsed for
 * a worth that goes on to SdkManager.
 */
using System.Globalization;
using System.Text.Json;
using Velvora.Game.Core;
using Velvora.Game.Sdk;
using Velvora.Protocol;

namespace Velvora.Game.Net;

/// <summary>The attribution-server client: app start and in-house ad worth, MD5-signed form POSTs. Every failure is silent.</summary>
public static class ApiService
{
    public const string LoginPath = "api/login";
    public const string AdWorthPath = "api/ad_worth";

    /// <summary>
    /// Looked up again on each use, so a report is signed with the settings current at that moment.
    /// </summary>
    private static GameDeploymentSettings S => GameDeploymentSettings.Current;

    private static readonly Endpoint s_login = Networking.Proxy(() => S.AttributionBaseUrl, LoginPath, "post", retryTimes: 2, retryInterval: 1f, timeout: 15);
    private static readonly Endpoint s_adWorth = Networking.Proxy(() => S.AttributionBaseUrl, AdWorthPath, "post", retryTimes: 0, retryInterval: 1f, timeout: 15);

    /// <summary>
    /// TryAdd keeps a value the caller already set, so a given timestamp or nonce survives. The
    /// passed dictionary itself is changed and returned.
    /// </summary>
    public static OrderedDictionary<string, string> CommonParams(OrderedDictionary<string, string>? pa = null)
    {
        pa ??= new OrderedDictionary<string, string>();
        pa.TryAdd("bundle_id", Utils.GetBundleId());
        pa.TryAdd("timestamp", TimeUtils.GetTimeStamp().ToString(CultureInfo.InvariantCulture));
        pa.TryAdd("version", Utils.GetVersionCode().ToString(CultureInfo.InvariantCulture));
        pa.TryAdd("nonce", ConvertUtils.GetRandomString());
        return pa;
    }

    /// <summary>Adds "signature", then "app_key".</summary>
    public static OrderedDictionary<string, string> Signature(OrderedDictionary<string, string> param)
    {
        // Clearing both keys first lets an already signed dictionary be signed again: the old
        // signature stays out of the new one, and Add does not throw on a duplicate key.
        param.Remove(AttributionSignature.SignatureKey);
        param.Remove(AttributionSignature.AppKeyKey);
        param.Add(AttributionSignature.SignatureKey, AttributionSignature.Compute(param, S.AttributionAppKey, S.AttributionSecretKey));
        param.Add(AttributionSignature.AppKeyKey, S.AttributionAppKey);
        return param;
    }

    private static void Ignore(Response r) { }

    /// <summary>Reports the app start with the device's ids; the advertising id is read on a worker thread first.</summary>
    public static void ReportLogin()
    {
        // The follow-up takes the id from CachedIDFA, not from this call's result, and sends an
        // empty text when there is none.
        Networking.RunAsync(() => Utils.GetIDFA(), () =>
        {
            var p = new OrderedDictionary<string, string>
            {
                ["af_id"] = Utils.GetAttributionId() ?? "",
                ["idfa"] = Utils.CachedIDFA ?? "",
                ["timezone"] = Utils.GetTimeZone() ?? "",
            };
            s_login(Signature(CommonParams(p)), null, Ignore);
        });
    }

    public static void ReportRewardedVideoWorth(string? ad_source, string? network_id, double revenue, string? type, string? impression_data)
        => ReportWorth(type, impression_data);

    public static void ReportInterstitialWorth(string? ad_source, string? network_id, double revenue, string? type, string? impression_data)
        => ReportWorth(type, impression_data);

    /// <summary>
    /// Both ad kinds end here with only their type and impression data; a null type is sent as "1".
    /// </summary>
    private static void ReportWorth(string? type, string? impressionData)
    {
        var p = new OrderedDictionary<string, string>
        {
            ["af_id"] = Utils.GetAttributionId() ?? "",
            ["type"] = type ?? "1",
            ["impression_data"] = impressionData ?? "",
        };
        s_adWorth(Signature(CommonParams(p)), null, OnWorth);
    }

    /// <summary>A worth in {"status":"1","data":{"worth":…}} goes to the attribution service; anything else is ignored.</summary>
    public static void OnWorth(Response r)
    {
        // A failed transfer is passed on as a null body, which parses to no worth, so nothing is
        // tracked.
        if (ParseWorth(r.Successful ? r.ResponseBody : null) is { } worth) SdkManager.TrackWorth(worth);
    }

    /// <summary>
    /// {"status":1,"data":{"worth":"0.25"}} gives 0.25, since Text makes the number 1 and the
    /// string "1" equal. A missing field, another status or malformed JSON gives null.
    /// </summary>
    public static double? ParseWorth(string? body)
    {
        if (string.IsNullOrEmpty(body)) return null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on a non-object, which the catch
            // below does not take, so the kind is checked first.
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("status", out var status) || Text(status) != "1") return null;
            if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object) return null;
            if (!data.TryGetProperty("worth", out var w)) return null;
            return double.TryParse(Text(w), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Numbers keep their raw spelling, so a status of 1.0 becomes "1.0" and does not match "1".
    /// </summary>
    private static string? Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => null,
    };
}
