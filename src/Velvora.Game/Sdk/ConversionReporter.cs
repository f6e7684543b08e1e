using System.Globalization;
using System.Text;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Protocol;

namespace Velvora.Game.Sdk;

/// <summary>
/// Reports each ad-revenue amount of a player brought in by the conversion network to that network's endpoint:
/// one POST with the values in the query, 8 s time-out, no retry; the answer is not used.
/// </summary>
public static class ConversionReporter
{
    public const int Timeout = 8;

    /// <summary>The last attribution record; none until the conversion data has arrived.</summary>
    public static AttributionBean? attributionData;

    /// <summary>The network's conversion endpoint, ending with "?" (a setting).</summary>
    public static string BASE_URL => GameDeploymentSettings.Current.ConversionUrl;

    /// <summary>Reports sent, and those the endpoint acknowledged (status "1").</summary>
    public static int Sent { get; private set; }
    public static int Acknowledged { get; private set; }

    public static void SetAttributionData(AttributionBean? bean) => attributionData = bean;

    public static void SendConversion(double worth)
    {
        if (BuildUrl(worth) is not { } url) return;
        Sent++;
        SdkJournal.Write("attribution", "conversion_report", new Dictionary<string, object?> { ["value"] = worth.ToString(CultureInfo.InvariantCulture) });
        Networking.Post(url, null, null, OnAnswer, retryTimes: 0, timeout: Timeout);
    }

    /// <summary>The report's URL, or none when this player was not brought in by the conversion network.</summary>
    public static string? BuildUrl(double worth)
    {
        var data = attributionData;
        if (data is null || !string.Equals(data.media_source, GameDeploymentSettings.Current.ConversionMediaSource, StringComparison.Ordinal)) return null;
        var bundle = Utils.GetBundleId();
        var pairs = new (string Key, string? Value)[]
        {
            ("gamer_id", data.gamer_id),
            ("aid", data.advertising_id),
            ("ifa", data.idfa),
            ("tracking_enabled", "1"),
            ("campaign_id", data.af_c_id),
            ("game_id", data.game_id),
            ("platform", "android"),
            ("store_id", bundle),
            ("bundle_id", bundle),
            ("event", "ad_revenue"),
            ("was_conversion_attributed", "1"),
            ("currency", "USD"),
            ("value", worth.ToString(CultureInfo.InvariantCulture)),
            ("ts", TimeUtils.GetTimeStamp().ToString(CultureInfo.InvariantCulture)),
            ("install_ts", TimeStr2Timestamp(data.install_time).ToString(CultureInfo.InvariantCulture)),
        };
        // Values come from outside (the attribution data): each is percent-encoded so none can add or cut a parameter.
        var sb = new StringBuilder(BASE_URL);
        for (int i = 0; i < pairs.Length; i++)
        {
            if (i > 0) sb.Append('&');
            sb.Append(pairs[i].Key).Append('=').Append(UrlCoding.Encode(pairs[i].Value));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Seconds since 1970 of an install time such as "2021-05-01 10:20:30.123" (UTC, truncated); blank gives now,
    /// text that is no date counts as 0001-01-01 00:00:00.
    /// </summary>
    public static long TimeStr2Timestamp(string? timeStr)
    {
        if (string.IsNullOrWhiteSpace(timeStr)) return TimeUtils.GetTimeStamp();
        if (!DateTime.TryParse(timeStr, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            t = DateTime.MinValue;
        return (t - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond;
    }

    private static void OnAnswer(Response r)
    {
        if (r.Successful && r.ResponseBody is { } body && body.Contains("\"status\":\"1\"", StringComparison.Ordinal)) Acknowledged++;
    }

    internal static void ResetForTests()
    {
        attributionData = null;
        Sent = 0;
        Acknowledged = 0;
    }
}
