using System.Globalization;
using Velvora.Game.Core;
using Velvora.Game.Player;

namespace Velvora.Game.Sdk;

/// <summary>The in-house coupon bridge as the game uses it.</summary>
public interface QuorSdk
{
    /// <summary>Starts the coupon service for the logged-in player.</summary>
    void Init();

    bool IsCouponReady();

    /// <summary>Opens the coupon flow for "Cash" (money) or "Token" (chips).</summary>
    void StartCoupon(string currency);

    bool IsInitialized { get; }
}

/// <summary>The bridge when no in-house SDK was started: coupons are never ready.</summary>
public sealed class VirtualQuorSdk : QuorSdk
{
    public bool IsInitialized => false;

    public void Init() { }

    public bool IsCouponReady() => false;

    public void StartCoupon(string currency) { }
}

/// <summary>
/// Desktop coupon bridge: the in-house coupon service (<see cref="CouponService"/>) is started once per login with a
/// <see cref="CouponSdkHanlder"/> that answers its questions about the player's balances; coupons are ready once the
/// service confirmed its start. Every coupon start is recorded in the journal.
/// </summary>
public sealed class QuorSdkDesktop : QuorSdk
{
    public const string Money = "Cash";
    public const string Chips = "Token";

    /// <summary>The coupon service the bridge talks to; the in-game one unless a test puts its own.</summary>
    public static ICouponService Service { get; set; } = new DesktopCouponService();

    /// <summary>The handler of the current login, none before the first.</summary>
    public CouponSdkHanlder? Handler { get; private set; }

    public bool IsInitialized => Service.IsSdkInitialized();

    public void Init()
    {
        SdkJournal.Write("quor", "init", new Dictionary<string, object?> { ["user_id"] = LocalPlayer.GetUserId(), ["key_set"] = AdNetworkSettings.Current.CouponKey.Length > 0 });
        Handler = new CouponSdkHanlder(Money, Chips);
        Handler.InitCoupon(LocalPlayer.GetUserId().ToString(CultureInfo.InvariantCulture));
    }

    public bool IsCouponReady() => Service.IsSdkInitialized();

    public void StartCoupon(string currency)
    {
        if (!IsCouponReady()) return;
        SdkJournal.Write("quor", "coupon", new Dictionary<string, object?> { ["currency"] = currency, ["balance"] = GetBalance(currency) });
        Service.StartCoupon(currency);
    }

    /// <summary>The balance the coupon service asks for: money as plain text, chips as an integer, else "0".</summary>
    public static string GetBalance(string? currency) => currency switch
    {
        Money => LocalPlayer.GetMoney().ToString(CultureInfo.InvariantCulture),
        Chips => LocalPlayer.GetChips().ToString(CultureInfo.InvariantCulture),
        _ => "0",
    };

    /// <summary>
    /// What the coupon service calls back: purchases and returns (acknowledged; the game's balances are the game
    /// server's business), balance questions, analytics events, and the result of its start, retried with a doubling
    /// delay (2, 4, 8, 16, then every 30 s) until it succeeds. Queries run on the caller's thread; the retry is
    /// scheduled on the main thread.
    /// </summary>
    public sealed class CouponSdkHanlder
    {
        public const float MaxDelay = 30;

        public readonly string money, chips;
        public string id = "";

        /// <summary>Seconds before the next retry of a failed start.</summary>
        public float couponDelay = 1;

        public CouponSdkHanlder(string money, string chips)
        {
            this.money = money;
            this.chips = chips;
        }

        public void InitCoupon(string userId)
        {
            id = userId;
            Service.Init(AdNetworkSettings.Current.CouponKey, userId, this);
        }

        public bool HandlerPay(string trans_id, string currency, string amount)
        {
            SdkJournal.Write("quor", "pay", new Dictionary<string, object?> { ["trans_id"] = trans_id, ["currency"] = currency, ["amount"] = amount });
            return true;
        }

        public bool HandlerReturn(string trans_id, string currency, string amount)
        {
            SdkJournal.Write("quor", "return", new Dictionary<string, object?> { ["trans_id"] = trans_id, ["currency"] = currency, ["amount"] = amount });
            return true;
        }

        public string GetBalance(string currency) => currency == money ? QuorSdkDesktop.GetBalance(Money) : currency == chips ? QuorSdkDesktop.GetBalance(Chips) : "0";

        public void OnEvent(string eventName) => UIUtils.DelayAction(() => SdkManager.TrackEvent(eventName), 0.01f);

        public void OnInitialized(bool success)
        {
            if (success) return;
            couponDelay = Math.Min(couponDelay * 2, MaxDelay);
            var stored = id;
            UIUtils.DelayAction(() => InitCoupon(stored), couponDelay);
        }
    }
}

/// <summary>The in-house coupon service as the bridge reaches it: start, readiness, and its coupon screens.</summary>
public interface ICouponService
{
    void Init(string key, string userId, QuorSdkDesktop.CouponSdkHanlder handler);

    bool IsSdkInitialized();

    void StartCoupon(string currency);
}

/// <summary>
/// The coupon service inside the game: it accepts a key of 16 letters and digits, confirms its start a moment later
/// (as the service's own thread would), and shows its screens through <see cref="Presenter"/> (the coupon panel).
/// </summary>
public sealed class DesktopCouponService : ICouponService
{
    private QuorSdkDesktop.CouponSdkHanlder? _handler;
    private bool _ready;

    /// <summary>Opens the coupon screen for a handler and a currency; false when no screen exists.</summary>
    public static Func<QuorSdkDesktop.CouponSdkHanlder, string, bool>? Presenter { get; set; }

    public static bool ValidKey(string? key) => key is { Length: 16 } && key.All(char.IsAsciiLetterOrDigit);

    public void Init(string key, string userId, QuorSdkDesktop.CouponSdkHanlder handler)
    {
        _handler = handler;
        _ready = false;
        bool ok = ValidKey(key) && userId.Length > 0 && userId != "0";
        UIUtils.DelayAction(() =>
        {
            // A later start (a new login) supersedes this one.
            if (!ReferenceEquals(_handler, handler)) return;
            _ready = ok;
            handler.OnInitialized(ok);
        }, 0.01f);
    }

    public bool IsSdkInitialized() => _ready;

    public void StartCoupon(string currency)
    {
        if (!_ready || _handler is null) return;
        Presenter?.Invoke(_handler, currency);
    }
}
