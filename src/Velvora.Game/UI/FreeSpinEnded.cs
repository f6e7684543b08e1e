using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Link;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// The free-spin round's result: its total win, a multiplier roulette for a video, a second multiplier for another
/// video when the server drew one ("ONCE MORE"), and the collect that ends the round on the server. Watched videos
/// are kept in the local ad state until the collect, so reopening after a restart shows what was earned instead of
/// asking again. The server decides every number; the roulette only lands on the multiplier it sent. Main thread.
/// </summary>
public sealed partial class FreeSpinEnded : UIAdBase
{
    public const string OnceMore = "ONCE MORE";
    public const string GetMultipleKey = "get_multiple";

    /// <summary>One sprite per multiplier order: sprite k shows the multiplier of order k + 1.</summary>
    public List<Sprite?> multiple = new();

    public ChipsRoll? chips;
    public MoneyRoll? money;
    public Image? moneyIcon;
    public RectTransform? collect, getMultiple;
    public Label? getMultipleText;

    /// <summary>The roulette strip; its pivot is its left edge, so x = −174·(j + 0.5) centres cell j.</summary>
    public RectTransform? multipleContent;

    /// <summary>The strip's cells, made on first use.</summary>
    public List<RectTransform> multiples = new();

    public FreeSpinInfo? info;
    public AnimationCurve curve = DefaultCurve();
    public AnimationCurve startCurve = DefaultStartCurve();

    public string? ad_source, network_id;
    public double network_worth;
    public string? ad_source_again, network_id_again;
    public double network_worth_again;

    /// <summary>Order of the multipliers on the strip; reshuffled at each opening and kept shuffled.</summary>
    public int[] ids = { 2, 1, 5, 0, 7, 6, 3, 4 };

    /// <summary>The roulette runs or the end call is out.</summary>
    public bool sending;

    /// <summary>Multiplier videos (first and second) of rounds collected through this window since the process started.</summary>
    public static int MultipliersWon { get; private set; }

    /// <summary>Rounds collected through this window since the process started.</summary>
    public static int Collected { get; private set; }

    /// <summary>Source of the shuffle's random numbers, [0, n).</summary>
    public static Func<int, int> Random { get; set; } = n => Velvora.Game.Core.RandomTool.Shared.Next(n);

    public bool FirstWatched => ad_source is not null;
    public bool SecondWatched => ad_source_again is not null;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        if (moneyIcon is not null && GameManager.Instance?.GetSpriteManager()?.GetMoneySprite() is { } m) moneyIcon.Sprite = m;
        if (data is not [FreeSpinInfo fs, ..])
        {
            info = null;
            base.OnShow(false, data);
            Hide(false);
            return;
        }
        info = fs;
        base.OnShow(ani, data);
        sending = false;
        Utils.BigVibrate();
        chips?.DirectTo(fs.total_win_chips);
        money?.DirectToFloat(fs.total_win_money);
        RestoreAds();
        if (FirstWatched) LocalAdState.Instance.SetFreeSpinInter(reset: true);
        else LocalAdState.Instance.SetFreeSpinInter();
        BuildStrip();
    }

    /// <summary>Escape collects: the round cannot stay open behind the machine.</summary>
    public override void OnEscape() => Collect();

    protected override void OnHide(bool ani)
    {
        base.OnHide(ani);
        AudioManager.PauseFreeSpinWin();
        if (info is null) return;
        if (LocalSettings.Instance.IsTriggerStar())
        {
            LocalSettings.Instance.RecordStar(-1);
            UIController.ShowStar();
        }
    }

    /// <summary>The multiplier the roulette lands on: the second when its video was watched, else the first; 1× when missing.</summary>
    public Multiple Earned()
    {
        if (SecondWatched && info?.multiple_again is { } again) return again;
        return info?.multiple ?? DefaultMultiple();
    }

    public static Multiple DefaultMultiple() => new() { order = 1, type = 5, amount = 1 };

    /// <summary>Where <paramref name="m"/> sits in <see cref="ids"/>; 3 (where 1× always is) when its order is not there.</summary>
    public int IndexOf(Multiple m)
    {
        for (int i = 0; i < ids.Length; i++)
            if (ids[i] + 1 == m.order) return i;
        return 3;
    }

    /// <summary>The round's chips times <paramref name="m"/>, rounded down as the server does.</summary>
    public static long Multiplied(Multiple m, long chips) => (long)decimal.Floor((decimal)m.amount * chips);

    /// <summary>The multiplier button: the first video, or the second once the first is watched.</summary>
    public void Multiple()
    {
        if (!showing || sending) return;
        if (FirstWatched) ShowPlacementVideo(AdPlacements.MultipleAgain);
        else ShowPlacementVideo(AdPlacements.Multiple);
    }

    protected override void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth)
    {
        var state = LocalAdState.Instance;
        state.SetFreeSpinInter(reset: true);
        sending = true;
        if (FirstWatched && info?.multiple_again is not null)
        {
            ad_source_again = ad_source;
            network_id_again = network_id;
            network_worth_again = network_worth;
            state.SetFreeSpinEndAgainAd(AdRecord(ad_source, network_id, network_worth));
        }
        else
        {
            this.ad_source = ad_source;
            this.network_id = network_id;
            this.network_worth = network_worth;
            state.SetFreeSpinEndAd(AdRecord(ad_source, network_id, network_worth));
            state.SetFreeSpinEndAgainAd(null);
            ad_source_again = network_id_again = null;
            network_worth_again = 0;
        }
        RunRoulette();
    }

    /// <summary>The collect button.</summary>
    public void Collect()
    {
        if (!showing || sending) return;
        sending = true;
        var state = LocalAdState.Instance;
        state.SetFreeSpinEndAd(null);
        state.SetFreeSpinEndAgainAd(null);
        string? again = SecondWatched ? AdRecord(ad_source_again, network_id_again, network_worth_again) : null;
        int videos = (FirstWatched ? 1 : 0) + (FirstWatched && SecondWatched ? 1 : 0);
        ApiManager.FreeSpinEnd(ad_source ?? "", network_id ?? "", network_worth, again, bean => OnCollected(bean, videos));
        GameManager.ShowLoading(LoadingDelay);
        if (state.IsFreeSpinInter()) ShowInterstitial(AdPlacements.FreeSpinInter);
    }

    private void OnCollected(SlotsBean? bean, int videos)
    {
        sending = false;
        GameManager.DismissLoading();
        if (IsDestroyed) return;
        if (bean is null)
        {
            // Refused: the records go back so that the videos are not lost if the app closes before a retry.
            SaveAds();
            return;
        }
        Collected++;
        MultipliersWon += videos;
        Hide(true);
        LocalPlayer.UpdateBalance(bean.balance);
        LocalPlayer.UpdateLifeBean(bean.life);
        LocalPlayer.UpdateChipsBoxInfo(bean.chips_box_info);
        if (bean.local_status is { } s) GameManager.Instance?.GetSlotsController()?.Model?.UpdateLocalStatus(s);
    }

    private void SaveAds()
    {
        var state = LocalAdState.Instance;
        if (FirstWatched) state.SetFreeSpinEndAd(AdRecord(ad_source, network_id, network_worth));
        if (SecondWatched) state.SetFreeSpinEndAgainAd(AdRecord(ad_source_again, network_id_again, network_worth_again));
    }

    // ---- saved ad records ----

    /// <summary>The saved form of a watched video: three text members, empty when missing (a worth of 0 or less is empty).</summary>
    public static string AdRecord(string? source, string? network, double worth) => StoredJson.Write(w =>
    {
        w.WriteString("ad_source", source ?? "");
        w.WriteString("network_id", network ?? "");
        w.WriteString("network_worth", worth > 0 ? worth.ToString(CultureInfo.InvariantCulture) : "");
    });

    /// <summary>Reads a saved record; false when the text holds none.</summary>
    public static bool TryReadAdRecord(string? text, out string source, out string network, out double worth)
    {
        source = network = "";
        worth = 0;
        if (StoredJson.ReadObject(text) is not { } o) return false;
        source = Member(o, "ad_source");
        network = Member(o, "network_id");
        var w = o.TryGetProperty("network_worth", out var e) ? e : default;
        if (w.ValueKind == JsonValueKind.Number) worth = w.GetDouble();
        else if (w.ValueKind == JsonValueKind.String
            && double.TryParse(w.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) worth = d;
        return true;
    }

    private static string Member(JsonElement o, string name)
        => o.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";

    private void RestoreAds()
    {
        ad_source = network_id = ad_source_again = network_id_again = null;
        network_worth = network_worth_again = 0;
        var state = LocalAdState.Instance;
        if (TryReadAdRecord(state.GetFreeSpinEndAd(), out var s, out var n, out var w))
        {
            ad_source = s;
            network_id = n;
            network_worth = w;
        }
        if (TryReadAdRecord(state.GetFreeSpinEndAgainAd(), out s, out n, out w))
        {
            ad_source_again = s;
            network_id_again = n;
            network_worth_again = w;
        }
    }

    internal static void ResetStatsForTests()
    {
        MultipliersWon = 0;
        Collected = 0;
        Random = n => Velvora.Game.Core.RandomTool.Shared.Next(n);
    }
}
