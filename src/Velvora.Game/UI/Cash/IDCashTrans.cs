using System.Globalization;
using Link;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;

namespace Velvora.Game.UI;

/// <summary>
/// The player's payout requests, newest as the server orders them: amount, account and date, the price paid, and
/// whether it is pending, paid or failed. Fetched at most once every 10 seconds. Main thread.
/// </summary>
public sealed class IDCashTrans : UIBase
{
    public const string Done = "Sukses";
    public const string Failed = "Gagal";
    public const string Pending = "Tertunda";
    public static readonly Color4 DoneColor = Color4.FromBytes(42, 226, 77);
    public static readonly Color4 FailedColor = Color4.FromBytes(248, 30, 52);
    public static readonly Color4 PendingColor = Color4.FromBytes(252, 229, 78);

    /// <summary>A fetch within this many whole seconds of the last one keeps the list.</summary>
    public const long Throttle = 9;

    /// <summary>"Content/Scroll View/Viewport/Content/Item", inactive.</summary>
    public SceneObject? item;

    public SceneObject? content;

    /// <summary>"Content/Empty": shown when the server lists no request.</summary>
    public SceneObject? empty;

    public readonly List<SceneObject> items = new();

    /// <summary>When the list was last asked for (UTC seconds).</summary>
    public long preTime;

    /// <summary>Lists the server answered since the process started, and the statuses of the last one.</summary>
    public static int Fetched { get; private set; }

    public static IReadOnlyList<int> LastStatuses => s_lastStatuses;

    private static readonly List<int> s_lastStatuses = new();

    internal static void ResetStatsForTests()
    {
        Fetched = 0;
        s_lastStatuses.Clear();
    }

    private Action<List<CashHistory>?>? _onList;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void Awake()
    {
        base.Awake();
        empty?.SetActive(false);
    }

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        Fetch();
    }

    private void Fetch()
    {
        long now = TimeUtils.GetTimeStamp();
        if (now - preTime <= Throttle) return;
        preTime = now;
        empty?.SetActive(false);
        _onList ??= OnList;
        ApiManager.CashHistory(_onList);
    }

    private void OnList(List<CashHistory>? list)
    {
        if (list is null || IsDestroyed || content is null || item is null) return;
        Fetched++;
        s_lastStatuses.Clear();
        foreach (var o in items) o.Destroy();
        items.Clear();
        empty?.SetActive(list.Count == 0);
        foreach (var h in list)
        {
            if (h is null) continue;
            s_lastStatuses.Add(h.status);
            var row = ObjectCopier.Instantiate(item, content, "Item" + h.id.ToString(CultureInfo.InvariantCulture));
            row.SetActive(true);
            FillRow(row, h);
            items.Add(row);
        }
        CashWindowsBuilder.SizeHistory(content, items.Count);
    }

    /// <summary>The three lines of a row's "Email" text.</summary>
    public static string RowText(CashHistory h)
    {
        var amount = "Rp " + FormatUtils.FormatThousand((long)h.out_amount);
        var parts = (h.address ?? "").Split('_');
        var second = parts.Length == 3 ? "+62 " + parts[1] : " ";
        return amount + "\n" + second + "\n" + (h.created_at ?? "");
    }

    public static (string Text, Color4 Color) State(int status) => status switch
    {
        3 => (Done, DoneColor),
        4 => (Failed, FailedColor),
        _ => (Pending, PendingColor),
    };

    public static void FillRow(SceneObject row, CashHistory h)
    {
        if (row.Find("Email")?.GetComponent<Label>() is { } email) email.Text = RowText(h);
        if (row.Find("State")?.GetComponent<Label>() is { } state)
        {
            var (text, color) = State(h.status);
            state.Text = text;
            state.Color = color;
        }
        bool money = h.freeze_type == 1;
        if (row.Find("In")?.GetComponent<Label>() is { } paid)
            paid.Text = money ? FormatUtils.FormatF2(h.freeze_amount) : FormatUtils.FormatThousand((long)h.freeze_amount);
        if (row.Find("In/Image") is { } icon)
        {
            if (icon.GetComponent<Button>() is { } b) b.Interactable = h.freeze_type == 2;
            if (icon.GetComponent<Image>() is { } img) img.Sprite = h.freeze_type == 2 ? CashWindowsBuilder.ChipsSprite : CashWindowsBuilder.MoneySprite;
        }
    }

    public void OnClose() => Hide(true);
}
