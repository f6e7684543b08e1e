using System.Globalization;
using System.Text.Json;
using Tov.Messenge;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Game.Core;
using Velvora.Game.Player;

namespace Velvora.Game.Sdk;

/// <summary>
/// The install-attribution glue: a component kept across scene changes that receives the attribution service's
/// conversion data, decides organic or non-organic from its "af_status" and hands the result to the one waiting
/// callback. Events and purchase values are passed on to the service. Main thread.
/// </summary>
public sealed class AttributionSdk : Component
{
    public const string ObjectName = "AttributionSdk";
    public const int Undecided = 0, Organic = 1, NonOrganic = 2;

    public static AttributionSdk? Instance { get; private set; }

    /// <summary>The service the glue talks to; the desktop's local one unless a test puts its own.</summary>
    public static IAttributionService Service { get; set; } = new LocalAttributionService();

    /// <summary>0 undecided, 1 organic, 2 non-organic.</summary>
    public int organic;

    /// <summary>The one callback waiting for the decision; a later request replaces it.</summary>
    public Action<bool>? action;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Makes the component once (on a kept object) and starts the service.</summary>
    public static void Init()
    {
        Service.SetDebug(PLog.debug);
        if (Instance is null || Instance.IsDestroyed || Instance.Engine != RunningEngine.Current)
        {
            if (RunningEngine.Current is not { } engine) return;
            engine.Scenes.Persistent.CreateObject(ObjectName).AddComponent<AttributionSdk>();
        }
        Instance!.InitSdk();
    }

    public void InitSdk() => Service.Start(GameDeploymentSettings.Current.AttributionDevKey, this);

    /// <summary>Answers at once when the result is known, else keeps <paramref name="pAction"/> as the waiting callback.</summary>
    public static void GetConversionData(Action<bool> pAction)
    {
        if (Instance is not { } sdk) return;
        if (sdk.organic == Undecided)
        {
            sdk.action = pAction;
            return;
        }
        pAction(sdk.organic == Organic);
    }

    public static void TrackEvent(string pName) => Service.TrackEvent(pName, null);

    public static void TrackWorth(double worth)
    {
        Service.TrackEvent("af_purchase", new Dictionary<string, string>
        {
            ["af_revenue"] = worth.ToString(CultureInfo.InvariantCulture),
            ["af_currency"] = "USD",
        });
        ConversionReporter.SendConversion(worth);
    }

    /// <summary>The service's conversion data (a JSON object as text).</summary>
    public void OnConversionDataSuccess(string? json)
    {
        try
        {
            ConversionReporter.SetAttributionData(ReadBean(json));
            if (string.IsNullOrEmpty(json)) return;
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            if (!doc.RootElement.TryGetProperty("af_status", out var status) || status.ValueKind != JsonValueKind.String) return;
            DispatchConversion(string.Equals(status.GetString()!.ToLowerInvariant(), "organic", StringComparison.Ordinal));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            PLog.Log("conversion data unreadable: " + e.Message);
            DispatchConversion(false);
        }
    }

    // Failures and app-open attribution carry nothing the game decides on.
    public void OnConversionDataFail(string? error) { }
    public void OnAppOpenAttribution(string? data) { }
    public void OnAppOpenAttributionFailure(string? error) { }

    public void DispatchConversion(bool isOrganic)
    {
        organic = isOrganic ? Organic : NonOrganic;
        SdkJournal.Write("attribution", "conversion", new Dictionary<string, object?> { ["organic"] = isOrganic });
        if (action is { } waiting)
        {
            action = null;
            waiting(isOrganic);
        }
        Messenger.Send(EventKeys.OrganicFetched);
    }

    private static AttributionBean? ReadBean(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        return Link.JsonInterface.TryToObject<AttributionBean>(json, out var bean) ? bean : null;
    }

    internal static void ResetForTests()
    {
        if (Instance is { } i) { i.organic = Undecided; i.action = null; }
        Instance = null;
        Service = new LocalAttributionService();
        ConversionReporter.ResetForTests();
    }
}

/// <summary>The install-attribution record; members the conversion data lacks stay empty.</summary>
public sealed class AttributionBean
{
    public string media_source = "";
    public string install_time = "";
    public string gamer_id = "";
    public string advertising_id = "";
    public string idfa = "";
    public string af_c_id = "";
    public string game_id = "";
    public string af_status = "";
}
