/*
 * Gathers figures from the static state of neighbouring SDK classes as name and value pairs; as an
 * iterator, it reads each one only when the caller reaches it, so enumerating again can give newer
 * values.
 */
namespace Velvora.Game.Sdk;

/// <summary>The session summary's figures of the attribution, analytics and notification glue.</summary>
public static class DesktopSummary
{
    public static IEnumerable<KeyValuePair<string, object>> Fields()
    {
        yield return new("analytics_game_start", AnalyticsSdk.GameStarts);
        // A null Instance matches neither constant, so it too reports "undecided".
        yield return new("attribution", AttributionSdk.Instance?.organic switch
        {
            AttributionSdk.Organic => "organic",
            AttributionSdk.NonOrganic => "non-organic",
            _ => "undecided",
        });
        yield return new("conversions_sent", ConversionReporter.Sent);
        yield return new("conversions_acknowledged", ConversionReporter.Acknowledged);
        yield return new("notifications_shown", DesktopNotifier.Shown);
    }
}
