using System.Globalization;
using Tov.Messenge;
using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>
/// Local install-attribution service. The attribution (organic or not) is a deployment setting; it is
/// "fetched" once per process, stored and announced with "organic_fetched".
/// </summary>
public static class AttributionSdk
{
    private static bool? s_organic;
    private static readonly List<Action<bool>> s_waiting = new();

    public static bool IsInit { get; private set; }

    /// <summary>The stored attribution, none before it was fetched.</summary>
    public static bool? Organic => s_organic;

    public static void Init()
    {
        if (IsInit) return;
        IsInit = true;
        SdkJournal.Write("attribution", "init", new Dictionary<string, object?> { ["device_id"] = Utils.GetAttributionId() });
    }

    /// <summary>Calls back with the attribution once it is known (at once if it already is).</summary>
    public static void GetConversionData(Action<bool> callback)
    {
        if (s_organic is { } known)
        {
            callback(known);
            return;
        }
        s_waiting.Add(callback);
        DispatchConversion(GameDeploymentSettings.Current.AttributionOrganic);
    }

    public static void DispatchConversion(bool organic)
    {
        s_organic = organic;
        SdkJournal.Write("attribution", "conversion", new Dictionary<string, object?> { ["organic"] = organic });
        Messenger.Send(EventKeys.OrganicFetched);
        var waiting = s_waiting.ToArray();
        s_waiting.Clear();
        foreach (var w in waiting) w(organic);
    }

    public static void TrackEvent(string ev)
        => SdkJournal.Write("attribution", "event", new Dictionary<string, object?> { ["name"] = ev });

    public static void TrackWorth(double worth)
        => SdkJournal.Write("attribution", "worth", new Dictionary<string, object?> { ["worth"] = worth.ToString(CultureInfo.InvariantCulture) });

    internal static void ResetForTests()
    {
        s_organic = null;
        s_waiting.Clear();
    }
}
