/*
 * Takes in attribution and conversion reports over three POST routes and stores them as JSON.
 * Login and ad_worth share Handle, which reads a size-limited form body, verifies its signature,
 * stores the chosen fields once per signature and then builds the answer. The conversion route
 * instead stores the parameters of its query string. Refusals go through Answer as status "0" in
 * an ordinary JSON reply, so a caller must read the body and not the HTTP status.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.WebUtilities;
using Velvora.Protocol;
using Velvora.Server.Storage;

namespace Velvora.Server.Attribution;

/// <summary>
/// The attribution server ("api/login", "api/ad_worth" under their own prefix) and the ad network's
/// conversion endpoint ("v1/events"). Their answers carry no game envelope: {"status":"1"|"0", ...}.
/// </summary>
public static class AttributionEndpoints
{
    private const double RewardedWorth = 0.01, InterstitialWorth = 0.002, MaxWorth = 10;

    public static IEndpointRouteBuilder MapAttribution(this IEndpointRouteBuilder app, ServerOptions options)
    {
        app.MapPost(options.AttributionPrefix + "api/login", (HttpContext http, IGameStore store) =>
            Handle(http, store, options, "attribution_login", ["af_id", "idfa", "timezone"], _ => null));
        // The worth is sent as text with at most six decimals and no trailing zeros: 0.01 becomes
        // "0.01".
        app.MapPost(options.AttributionPrefix + "api/ad_worth", (HttpContext http, IGameStore store) =>
            Handle(http, store, options, "ad_worth", ["af_id", "type", "impression_data"], p =>
                new Dictionary<string, string> { ["worth"] = Worth(p).ToString("0.######", CultureInfo.InvariantCulture) }));
        app.MapPost(options.ConversionPrefix + "v1/events", async (HttpContext http, IGameStore store) =>
        {
            // The query string's value starts with "?", which the slice drops.
            var query = http.Request.QueryString.HasValue ? http.Request.QueryString.Value![1..] : "";
            if (query.Length is 0 or > 4096) return Answer(false, "expected the conversion's query");
            var pairs = QueryHelpers.ParseQuery(query);
            if (pairs.Count > 32) return Answer(false, "too many parameters");
            // A repeated parameter is kept as one comma-joined value: "a=1&a=2" is stored as
            // "1,2".
            var data = pairs.ToDictionary(kv => kv.Key, kv => kv.Value.ToString(), StringComparer.Ordinal);
            var now = options.Clock.GetUtcNow().ToUnixTimeSeconds();
            await store.WriteAsync(w => { w.AddReport("conversion", null, JsonSerializer.Serialize(data), now); return 0; });
            return Answer(true, "ok");
        });
        return app;
    }

    /// <summary>
    /// Fields names the extra parameters to record; data builds the answer's "data" member from the
    /// verified values, or returns null for a plain "ok".
    /// </summary>
    private static async Task<IResult> Handle(HttpContext http, IGameStore store, ServerOptions options, string kind,
        string[] fields, Func<IReadOnlyDictionary<string, string>, Dictionary<string, string>?> data)
    {
        if (options.AttributionAppKey.Length == 0 || options.AttributionSecretKey.Length == 0) return Answer(false, "attribution is not configured");
        // An early refusal by the declared length. A body sent without one compares as false here
        // and is measured while it is read.
        if (http.Request.ContentLength > options.MaxBodyBytes) return Answer(false, "request too large");
        var (raw, ok) = await ReadBodyAsync(http.Request, options.MaxBodyBytes, http.RequestAborted);
        if (!ok) return Answer(false, "request too large");
        var parsed = QueryHelpers.ParseQuery(raw);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in parsed)
        {
            // A repeated name is refused because the signature is checked over one value per name.
            if (v.Count != 1) return Answer(false, "parameter given more than once");
            values[k] = v[0] ?? "";
        }
        // Presence is established here so that the indexers below cannot throw; an empty value
        // still counts as present.
        foreach (var required in (ReadOnlySpan<string>)["bundle_id", "timestamp", "version", "nonce", "signature", "app_key"])
            if (!values.ContainsKey(required)) return Answer(false, "missing " + required);
        if (!Hashes.DigestEquals(values["app_key"], options.AttributionAppKey)
            || !AttributionSignature.Verify(values, options.AttributionAppKey, options.AttributionSecretKey, values["signature"]))
            return Answer(false, "bad signature");

        var record = new Dictionary<string, string>(StringComparer.Ordinal) { ["bundle_id"] = values["bundle_id"], ["version"] = values["version"], ["timestamp"] = values["timestamp"] };
        // An absent field is recorded as an empty string, not refused, and a long one is cut to
        // 1024 characters. Only the record is cut: the data callback sees the full value.
        foreach (var f in fields) record[f] = values.TryGetValue(f, out var v) ? (v.Length > 1024 ? v[..1024] : v) : "";
        var now = options.Clock.GetUtcNow().ToUnixTimeSeconds();
        // Put in one letter case so that the same signature in upper and lower case counts as one
        // report.
        var signature = values["signature"].ToUpperInvariant();
        // The runner retries with the same nonce, so one signature is one report.
        await store.WriteAsync(w =>
        {
            // The mark and the report are written in one transaction, so a failed write leaves
            // neither and the retry can still be recorded.
            if (w.MarkAttributionSeen(signature, now)) w.AddReport(kind, null, JsonSerializer.Serialize(record), now);
            return 0;
        });
        // Runs for repeats too, so a retry gets the same answer as the first request although
        // nothing new is stored.
        var extra = data(values);
        return extra is null ? Answer(true, "ok") : Results.Json(new Dictionary<string, object> { ["status"] = "1", ["message"] = "ok", ["data"] = extra });
    }

    /// <summary>The impression's revenue when it states one (members "revenue" or "worth"), else a flat rate by ad type.</summary>
    internal static double Worth(IReadOnlyDictionary<string, string> p)
    {
        // A missing type counts as "1" and gets the rewarded rate; another value gets the
        // interstitial rate.
        var fallback = p.TryGetValue("type", out var t) && t != "1" ? InterstitialWorth : RewardedWorth;
        if (!p.TryGetValue("impression_data", out var text) || string.IsNullOrWhiteSpace(text)) return fallback;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return fallback;
            // "revenue" is tried before "worth", and an unusable value moves on to the next name.
            // With {"revenue":"-1","worth":25} the -1 is passed over and 25 is capped to 10.
            foreach (var name in (ReadOnlySpan<string>)["revenue", "worth"])
            {
                if (!doc.RootElement.TryGetProperty(name, out var el)) continue;
                double v;
                if (el.ValueKind == JsonValueKind.Number) v = el.GetDouble();
                else if (el.ValueKind != JsonValueKind.String || !double.TryParse(el.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out v)) continue;
                if (double.IsFinite(v) && v >= 0) return Math.Min(v, MaxWorth);
            }
        }
        catch (JsonException) { }
        return fallback;
    }

    private static IResult Answer(bool ok, string message) =>
        Results.Json(new Dictionary<string, string> { ["status"] = ok ? "1" : "0", ["message"] = message });

    /// <summary>
    /// Counts the bytes as they arrive and gives up once they exceed max, so at most one 4096-byte
    /// chunk beyond the limit is held.
    /// </summary>
    private static async Task<(string Text, bool Ok)> ReadBodyAsync(HttpRequest request, int max, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[4096];
        int n;
        while ((n = await request.Body.ReadAsync(buffer, ct)) > 0)
        {
            ms.Write(buffer, 0, n);
            if (ms.Length > max) return ("", false);
        }
        // GetBuffer exposes the stream's array without a copy; it may be longer than the data,
        // hence the explicit length.
        return (System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length), true);
    }
}
