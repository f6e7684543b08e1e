using System.Globalization;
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
/// Desktop coupon bridge: ready once started for a player; answers the coupon service's balance questions and
/// records every coupon start in the journal.
/// </summary>
public sealed class QuorSdkDesktop : QuorSdk
{
    public const string Money = "Cash";
    public const string Chips = "Token";

    public bool IsInitialized { get; private set; }

    public void Init()
    {
        IsInitialized = true;
        SdkJournal.Write("quor", "init", new Dictionary<string, object?> { ["user_id"] = LocalPlayer.GetUserId(), ["key_set"] = AdNetworkSettings.Current.CouponKey.Length > 0 });
    }

    public bool IsCouponReady() => IsInitialized;

    public void StartCoupon(string currency)
    {
        if (!IsInitialized) return;
        SdkJournal.Write("quor", "coupon", new Dictionary<string, object?> { ["currency"] = currency, ["balance"] = GetBalance(currency) });
    }

    /// <summary>The balance the coupon service asks for: money as plain text, chips as an integer, else "0".</summary>
    public static string GetBalance(string? currency) => currency switch
    {
        Money => LocalPlayer.GetMoney().ToString(CultureInfo.InvariantCulture),
        Chips => LocalPlayer.GetChips().ToString(CultureInfo.InvariantCulture),
        _ => "0",
    };
}
