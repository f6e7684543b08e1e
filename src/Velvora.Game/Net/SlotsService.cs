/*
 * Turns a path and its own parameters into a signed request to the game server. Send does the
 * work: it completes the parameters with ServerCommonParams, signs them with ServerSignature,
 * looks the path up in Endpoints and calls the function found there, which hands the request to
 * Networking and so brings the answer to the handler on a later frame. The order matters, because
 * the signature covers what the dictionary holds when it is computed. The endpoint table is built
 * once with the type, while parameter dictionaries are changed in place.
 */
using System.Globalization;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Protocol;

namespace Velvora.Game.Net;

/// <summary>The game-server protocol: endpoints, common parameters, the request signature and the header.</summary>
public static partial class SlotsService
{
    /// <summary>
    /// Paths have no leading slash and are appended to the base URL as they are, so the base URL
    /// has to supply it. A path also needs its row in BuildEndpoints before Send can use it.
    /// </summary>
    public const string Guest = "api/user/guest";
    public const string AutoLogin = "api/user/auto_login";
    public const string AutoLoginPassday = "api/user/auto_login_passday";
    public const string Configs = "api/configs";
    public const string SlotsPlay = "api/slots/play";
    public const string FreeSpinEndPath = "api/slots/freespin/end";
    public const string FreeSpinAdPath = "api/slots/freespin/ad";
    public const string LinkAdPath = "api/slots/link/ad";
    public const string LinkEndPath = "api/slots/link/end";
    public const string BonusPlayPath = "api/slots/bonus/play";
    public const string BonusAdPath = "api/slots/bonus/ad";
    public const string BonusEndPath = "api/slots/bonus/end";
    public const string LifeAdPath = "api/slots/life/ad";
    public const string MessageListPath = "api/message/list";
    public const string MessageMarkPath = "api/message/mark";
    public const string IdfaPath = "api/support/idfa_appsflyer_id";
    public const string OrganicPath = "api/support/set_user_organic";
    public const string WheelPlayPath = "api/slots/wheel/play";
    public const string SkillAdPath = "api/slots/skill/ad";
    public const string ChipsBoxClaimPath = "api/slots/chips_box/claim";
    public const string LuckyBoxPath = "api/game/lucky";
    public const string InterPath = "api/slots/inter";
    public const string CashApplyIdPath = "api/cash/apply/id";
    public const string CashHistoryPath = "api/cash/history";
    public const string LevelClaimPath = "api/level/claim";

    /// <summary>
    /// Handed to Networking.Proxy as a function, so a change of GameDeploymentSettings.Current
    /// takes effect at the next call although the table is built only once.
    /// </summary>
    private static string BaseUrl() => GameDeploymentSettings.Current.BaseUrl;

    /// <summary>Every endpoint of the game server, by path: method and function (retries 0, interval 1 s, time-out 15 s).</summary>
    public static readonly IReadOnlyDictionary<string, (string Method, Endpoint Call)> Endpoints = BuildEndpoints();

    /// <summary>
    /// The method must be exactly "get" or "post", since Networking.Request logs any other text and
    /// sends nothing. With "get" the parameters go into the query string, with "post" into the
    /// form.
    /// </summary>
    private static Dictionary<string, (string, Endpoint)> BuildEndpoints()
    {
        var table = new Dictionary<string, (string, Endpoint)>(StringComparer.Ordinal);
        void Add(string path, string method) => table[path] = (method, Networking.Proxy(BaseUrl, path, method));
        Add(Guest, "post");
        Add(AutoLogin, "post");
        Add(AutoLoginPassday, "post");
        Add(Configs, "get");
        Add(SlotsPlay, "post");
        Add(FreeSpinEndPath, "post");
        Add(FreeSpinAdPath, "post");
        Add(LinkAdPath, "post");
        Add(LinkEndPath, "post");
        Add(BonusPlayPath, "post");
        Add(BonusAdPath, "post");
        Add(BonusEndPath, "post");
        Add(LifeAdPath, "post");
        Add(MessageListPath, "get");
        Add(MessageMarkPath, "post");
        Add(IdfaPath, "post");
        Add(OrganicPath, "post");
        Add(WheelPlayPath, "post");
        Add(SkillAdPath, "post");
        Add(ChipsBoxClaimPath, "post");
        Add(LuckyBoxPath, "post");
        Add(InterPath, "post");
        Add(CashApplyIdPath, "post");
        Add(CashHistoryPath, "get");
        Add(LevelClaimPath, "post");
        Add(RoundHistoryPath, "get");
        return table;
    }

    /// <summary>Adds "bundle_id", "timestamp", "version" and "udid", each only when missing.</summary>
    public static OrderedDictionary<string, string> ServerCommonParams(OrderedDictionary<string, string>? pa = null)
    {
        // A dictionary passed in is itself filled and returned, not a copy. Values already present
        // win, so one used for a second call keeps its first timestamp.
        pa ??= new OrderedDictionary<string, string>();
        pa.TryAdd("bundle_id", Utils.GetBundleId());
        pa.TryAdd("timestamp", TimeUtils.GetTimeStamp().ToString(CultureInfo.InvariantCulture));
        pa.TryAdd("version", Utils.GetVersionCode().ToString(CultureInfo.InvariantCulture));
        pa.TryAdd("udid", LocalPlayer.GetUdid());
        return pa;
    }

    /// <summary>Replaces any "signature" with the SHA-1 signature of the parameters, added last.</summary>
    public static OrderedDictionary<string, string> ServerSignature(string? authorization, OrderedDictionary<string, string> param)
    {
        // The old signature goes first, because Compute would otherwise be given it and Add throws
        // on an existing key. Compute runs before Add: {type, udid} is signed as those two and
        // becomes {type, udid, signature}.
        param.Remove(GameSignature.SignatureKey);
        param.Add(GameSignature.SignatureKey, GameSignature.Compute(authorization, param, GameDeploymentSettings.Current.AuthKey));
        return param;
    }

    /// <summary>
    /// A null authorization still yields the header, with an empty value; Send leaves the header
    /// out for a guest by passing no dictionary at all.
    /// </summary>
    public static Dictionary<string, string> Headers(string? authorization)
        => new(StringComparer.Ordinal) { ["authorization"] = authorization ?? "" };

    /// <summary>Common parameters, signature and header, then the endpoint. The guest login signs with no authorization and sends no header.</summary>
    public static void Send(string path, OrderedDictionary<string, string>? param, Action<Response>? handler, bool guest = false)
    {
        // Read once, so that the signature and the header carry the same authorization.
        var auth = guest ? null : LocalPlayer.GetAuthorization();
        var p = ServerSignature(auth, ServerCommonParams(param));
        // A path without a row in the table throws KeyNotFoundException here, after param has been
        // changed but before anything is sent.
        var (_, call) = Endpoints[path];
        call(p, guest ? null : Headers(auth), handler);
    }

    /// <summary>The ad triple: empty texts for what is absent, and a worth of 0 or less as "".</summary>
    public static void AddAdTriple(OrderedDictionary<string, string> p, string? adSource, string? networkId, double networkWorth)
    {
        // Assignment replaces earlier values, and it has to happen before Send so that the
        // signature covers them. A worth of 0.25 becomes "0.25" whatever the device's culture; 0,
        // a negative number and NaN become "".
        p["ad_source"] = adSource ?? "";
        p["network_id"] = networkId ?? "";
        p["network_worth"] = networkWorth > 0 ? networkWorth.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>
    /// Each call makes a new dictionary, so the caller may add its own login fields before sending.
    /// </summary>
    public static OrderedDictionary<string, string> LoginParams() => new()
    {
        ["timezone"] = Utils.GetTimeZone(),
        ["language"] = Utils.GetLanguage(),
        ["device_info"] = Utils.GetDeviceInfo(),
    };

    // ---- fire-and-forget reports: the answer is ignored, nothing is retried ----------------------

    private static void Ignore(Response r) { }

    /// <summary>Reports the advertising id (read on a worker thread first) and the attribution id.</summary>
    public static void ReportAdvertisingIds()
    {
        // The value GetIDFA returns is dropped here; the completion, back on the main thread,
        // reads CachedIDFA instead. If the worker throws, RunAsync logs it and still runs the
        // completion, so the report goes out with whatever is cached, or "".
        Networking.RunAsync(() => Utils.GetIDFA(), () =>
        {
            var p = new OrderedDictionary<string, string>
            {
                ["appsflyer_id"] = Utils.GetAttributionId() ?? "",
                ["idfa"] = Utils.CachedIDFA ?? "",
            };
            Send(IdfaPath, p, Ignore);
        });
    }

    public static void ReportOrganic(bool organic)
        => Send(OrganicPath, new OrderedDictionary<string, string> { ["is_organic"] = organic ? "1" : "0" }, Ignore);

    /// <summary>Reports an interstitial shown: its placement, the ad triple.</summary>
    public static void ReportInter(string? type, string? adSource, string? networkId, double networkWorth)
    {
        var p = new OrderedDictionary<string, string> { ["type"] = type ?? "" };
        AddAdTriple(p, adSource, networkId, networkWorth);
        Send(InterPath, p, Ignore);
    }
}
