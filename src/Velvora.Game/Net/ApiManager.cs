using System.Globalization;
using Link;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Scenes;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Net;

/// <summary>
/// The typed game-server calls. Each returns at once; its callback runs later on the main thread with the
/// decoded record, or none when the server refused. Failed transfers are retried without end (2, 4, 8, 16,
/// then every 30 s of wall-clock time), so a caller never hears of them.
/// </summary>
public sealed class ApiManager : BaseApiManager
{
    private ApiManager() { }

    public const float MaxRetryDelay = 30f;

    // ---- envelope handling ----------------------------------------------------------------------

    /// <summary>
    /// The handler of a typed call: retries failed (or undecodable) answers, applies the envelope and hands
    /// the record to <paramref name="callback"/>. A negative <paramref name="retry"/> retries without end.
    /// </summary>
    public static Action<Response> OnGlobalServerResponse<T>(object? flag, Action<T?>? callback, int retry = -1)
        => new EnvelopeHandler<T>(callback, retry).Handle;

    /// <summary>A typed call's handler; its envelope is decoded where the answer arrives (see <see cref="IResponseDecoder"/>).</summary>
    private sealed class EnvelopeHandler<T>(Action<T?>? callback, int retry) : IResponseDecoder
    {
        private float delay = 1f;
        private int budget = retry;

        public Func<string, object?> Decoder { get; } = static body => JsonInterface.ToObject<ServerBean<T>>(body);

        public void Handle(Response response)
        {
            // Decoded off the main thread when the transport could; otherwise (or when that failed) here, with the reason logged.
            ServerBean<T>? bean = response.Decoded as ServerBean<T>;
            bool decoded = response.Successful && (bean is not null || JsonInterface.TryToObject(response.ResponseBody, out bean)) && bean is not null;
            if (!decoded)
            {
                if (budget == 0)
                {
                    callback.IInvoke(default);
                    return;
                }
                if (budget > 0) budget--;
                delay = Math.Min(MaxRetryDelay, 2 * delay);
                PLog.Log("request failed (" + response.ResponseCode + "), retry in " + delay + " s: " + StripQuery(response.Request.Url));
                response.Request.Retry(0, delay);
                return;
            }
            bool ok = OnGlobalServerBeanFetched(bean, callback);
            callback.IInvoke(ok ? bean!.data : default);
        }
    }

    /// <summary>Applies the server clock, push tags, analytics events and error codes; true for code 0.</summary>
    public static bool OnGlobalServerBeanFetched<T>(ServerBean<T>? bean, Action<T?>? callback)
    {
        if (bean is null) return false;
        LastCode = bean.code;
        LocalPlayer.UpdateServerTime(bean.time);
        if (bean.tag is not null) PushSdk.SetTags(bean.tag);
        if (bean.events is not null)
            foreach (var ev in bean.events)
                if (ev is not null) SdkManager.TrackEvent(ev);
        if (bean.code != 0)
        {
            if (bean.code == RestartCode) Splash.Restart();
            else Toast.Message(Localization.GetString("server_error") ?? "Server error");
        }
        return bean.code == 0;
    }

    public const int RestartCode = 1100;

    /// <summary>The server's refusal of a request's signature: the game signs with another key than the server's.</summary>
    public const int BadSignatureCode = 1001;

    /// <summary>The code of the last envelope handled (main thread; read by a callback that got none, to say why).</summary>
    public static int LastCode { get; private set; }

    /// <summary>
    /// The code with which the server refused the last sign-in (<see cref="Login"/>), 0 while none was refused
    /// since it was sent. The loading screen shows it; a refused sign-in is not sent again by itself.
    /// </summary>
    public static int LoginRefusal { get; private set; }

    internal static void ResetForTests()
    {
        LastCode = 0;
        LoginRefusal = 0;
    }

    // The query carries the signature and the installation id: logs get the path only.
    private static string StripQuery(string url)
    {
        int q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }

    private static void Call<T>(string path, OrderedDictionary<string, string>? p, Action<T?>? callback, bool guest = false)
        => SlotsService.Send(path, p, OnGlobalServerResponse(null, SessionFigures.Watch(path, callback)), guest);

    private static OrderedDictionary<string, string> Ad(string? adSource, string? networkId, double networkWorth)
    {
        var p = new OrderedDictionary<string, string>();
        SlotsService.AddAdTriple(p, adSource, networkId, networkWorth);
        return p;
    }

    private static string Dec(long v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- typed calls ----------------------------------------------------------------------------

    /// <summary>Automatic login with the stored authorization, else a guest login. The callback runs only with a record, after it was applied.</summary>
    public static void Login(Action<LoginBean>? callback)
    {
        bool guest = string.IsNullOrEmpty(LocalPlayer.GetAuthorization());
        LoginRefusal = 0;
        var apply = ApplyLogin(callback);
        Call<LoginBean>(guest ? SlotsService.Guest : SlotsService.AutoLogin, SlotsService.LoginParams(), login =>
        {
            // 1100 restarts the game, which signs in afresh; anything else leaves the loading screen with the reason.
            if (login is null && LastCode != RestartCode) LoginRefusal = LastCode;
            apply(login);
        }, guest);
    }

    public static void PassDayLogin(Action<LoginBean>? callback)
        => Call<LoginBean>(SlotsService.AutoLoginPassday, SlotsService.LoginParams(), ApplyLogin(callback));

    private static Action<LoginBean?> ApplyLogin(Action<LoginBean>? callback) => login =>
    {
        if (login is null) return;
        LocalPlayer.UpdateLoginData(login);
        callback.IInvoke(login);
    };

    public static void GetConfigs(Action<ConfigBean>? callback)
        => Call<ConfigBean>(SlotsService.Configs, null, config =>
        {
            if (config is null) return;
            LocalPlayer.UpdateConfigData(config);
            callback.IInvoke(config);
        });

    public static void PlaySlots(Action<SlotsBean?>? callback) => Call(SlotsService.SlotsPlay, null, callback);

    /// <summary>The ad triple only when both source and network are given; "multiple_again" only with them.</summary>
    public static void FreeSpinEnd(string? ad_source, string? network_id, double network_worth, string? multiple_again, Action<SlotsBean?>? callback)
    {
        var p = new OrderedDictionary<string, string>();
        if (!string.IsNullOrEmpty(ad_source) && !string.IsNullOrEmpty(network_id))
        {
            SlotsService.AddAdTriple(p, ad_source, network_id, network_worth);
            if (!string.IsNullOrEmpty(multiple_again)) p["multiple_again"] = multiple_again;
        }
        Call(SlotsService.FreeSpinEndPath, p, callback);
    }

    public static void FreeSpinAd(string? ad_source, string? network_id, double network_worth, Action<SlotsBean?>? callback)
        => Call(SlotsService.FreeSpinAdPath, Ad(ad_source, network_id, network_worth), callback);

    public static void LinkAd(string? ad_source, string? network_id, double network_worth, Action<SlotsBean?>? callback)
        => Call(SlotsService.LinkAdPath, Ad(ad_source, network_id, network_worth), callback);

    public static void LinkEnd(Action<SlotsBean?>? callback) => Call(SlotsService.LinkEndPath, null, callback);

    public static void BonusPlay(int index, int type, Action<SlotsBean?>? callback)
        => Call(SlotsService.BonusPlayPath, new OrderedDictionary<string, string> { ["index"] = Dec(index), ["type"] = Dec(type) }, callback);

    public static void BonusAd(string? ad_source, string? network_id, double network_worth, Action<SlotsBean?>? callback)
        => Call(SlotsService.BonusAdPath, Ad(ad_source, network_id, network_worth), callback);

    public static void BonusEnd(Action<SlotsBean?>? callback) => Call(SlotsService.BonusEndPath, null, callback);

    public static void LifeAd(string? ad_source, string? network_id, double network_worth, Action<LifeBean?>? callback)
        => Call(SlotsService.LifeAdPath, Ad(ad_source, network_id, network_worth), callback);

    public static void MessageList(Action<List<MessageBean>?>? callback) => Call(SlotsService.MessageListPath, null, callback);

    public static void MessageMark(string? message_id, Action<MessageMarkBean?>? callback)
        => Call(SlotsService.MessageMarkPath, new OrderedDictionary<string, string> { ["message_id"] = message_id ?? "" }, callback);

    public static void WheelPlay(Action<WheelPlayBean?>? callback) => Call(SlotsService.WheelPlayPath, null, callback);

    public static void SkillAd(string? ad_source, string? network_id, double network_worth, int skill_id, Action<SkillAdBean?>? callback)
    {
        var p = Ad(ad_source, network_id, network_worth);
        p["skill_id"] = Dec(skill_id);
        Call(SlotsService.SkillAdPath, p, callback);
    }

    public static void ChipsBoxClaim(string? ad_source, string? network_id, double network_worth, Action<ChipsBoxClaimBean?>? callback)
        => Call(SlotsService.ChipsBoxClaimPath, Ad(ad_source, network_id, network_worth), callback);

    public static void GameLucky(string? ad_source, string? network_id, double network_worth, Action<LuckyBoxBean?>? callback)
        => Call(SlotsService.LuckyBoxPath, Ad(ad_source, network_id, network_worth), callback);

    /// <summary>Indonesian payout to an e-wallet: DANA when <paramref name="dana"/>, else OVO.</summary>
    public static void CashApplyID(int cash_id, string? account, string? name, bool dana, Action<MessageMarkBean?>? callback)
        => Call(SlotsService.CashApplyIdPath, new OrderedDictionary<string, string>
        {
            ["cash_id"] = Dec(cash_id),
            ["account"] = account ?? "",
            ["name"] = name ?? "",
            ["way"] = dana ? "dana" : "ovo",
        }, callback);

    public static void CashHistory(Action<List<CashHistory>?>? callback) => Call(SlotsService.CashHistoryPath, null, callback);

    public static void LevelClaim(int index, string? ad_source, string? network_id, double network_worth, Action<SlotsBean?>? callback)
    {
        var p = new OrderedDictionary<string, string> { ["index"] = Dec(index) };
        SlotsService.AddAdTriple(p, ad_source, network_id, network_worth);
        Call(SlotsService.LevelClaimPath, p, callback);
    }
}
