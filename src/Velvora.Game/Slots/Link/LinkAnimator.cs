using System.Numerics;
using Link;
using Velvora.Engine.Components;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Presentation;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

/// <summary>
/// The collect at the end of a link round: a bolt from each locked coin to the HUD's win counter, one coin every
/// 0.6 s (left to right, top to bottom within a column), adding the coin's value; meanwhile the link-end request
/// goes out. When both are done the answer goes to the normal reward chain. Hidden except while collecting.
/// </summary>
public class LinkAnimator : Component
{
    public const float BoltInterval = 0.6f;
    public const float BoltArtLength = 280f;
    public const float BoltFadeSeconds = 0.45f;
    public const float RetrySeconds = 3f;
    public const int MaxRetries = 5;
    public const string ErrorText = "Some error happened.";

    public static LinkAnimator? Instance { get; private set; }

    /// <summary>The bolt (an image stretched along its y axis) and the flash at the coin.</summary>
    public Image? component;
    public Image? blink;

    /// <summary>Where bolts end for chips and for money coins, in overlay coordinates.</summary>
    public Vector2 chips, money;

    public LinkSlotsItemController?[][]? items;
    public LinkInfo? info;
    public int row, column;
    public float time;
    public bool animatorCompleted;
    public SlotsBean? slotsBean;

    private int _retries;
    private Action<SlotsBean?>? _onLinkEnd;

    protected override void Awake()
    {
        Instance = this;
        _onLinkEnd = OnLinkEnd;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show(LinkInfo link, LinkSlotsItemController?[][]? overlays)
    {
        Object.SetActive(true);
        animatorCompleted = false;
        slotsBean = null;
        info = link;
        row = column = 0;
        items = overlays;
        _retries = 0;
        if (overlays is null) OnCompleted();
        ServerLinkEnd();
    }

    public void ServerLinkEnd() => ApiManager.LinkEnd(_onLinkEnd);

    private void OnLinkEnd(SlotsBean? bean)
    {
        if (bean is null)
        {
            Toast.Message(ErrorText);
            // The round cannot pay out without the server; ask again a few times before handing the game back.
            if (++_retries <= MaxRetries) UIUtils.DelayAction(ServerLinkEnd, RetrySeconds, () => !IsDestroyed);
            else GiveUp();
            return;
        }
        slotsBean = bean;
        ComputeCompleted();
    }

    private void GiveUp()
    {
        GameManager.DismissLoading();
        var gm = GameManager.Instance;
        gm?.GetLinkController()?.SetLinkInfo(null);
        gm?.GetLinkController()?.ClearLink();
        info = null;
        gm?.GetSpinController()?.OnSlotsStopped(false);
    }

    protected override void Update()
    {
        if (items is null) return;
        if (time <= 0)
        {
            time = BoltInterval;
            var next = NextItem();
            if (next is not null) PlayItemAni(next);
            else OnCompleted();
        }
        else
        {
            time -= Time.DeltaTime;
        }
    }

    /// <summary>The next locked overlay from the cursor, column by column from the left, top row first.</summary>
    public LinkSlotsItemController? NextItem()
    {
        var grid = items;
        if (grid is null || grid.Length == 0) return null;
        int columns = grid[0].Length;
        while (column < columns)
        {
            while (row < grid.Length)
            {
                var o = grid[row][column];
                row++;
                if (o is not null) return o;
            }
            row = 0;
            column++;
        }
        return null;
    }

    /// <summary>One bolt from the coin to its counter, and the coin's value on the counter.</summary>
    public void PlayItemAni(LinkSlotsItemController item)
    {
        var v = item.Rect.LocalPosition;
        var coin = item.SlotsItem?.Symbol ?? SlotsSymbol.NONE;
        bool cash = coin.IsMoneyLink();
        var t = cash ? money : chips;
        float d = Vector2.Distance(v, t);
        if (component is not null && d > 0)
        {
            var r = component.Rect;
            r.LocalRotation = MathF.Asin((v.X - t.X) / d) / MathF.PI * -180f;
            r.LocalPosition = (v + t) / 2f;
            r.LocalScale = new Vector2(1f, d / BoltArtLength);
            Flash(component);
        }
        if (blink is not null)
        {
            blink.Rect.LocalPosition = v;
            Flash(blink);
        }
        AudioManager.PlayLighting();
        var hud = GameManager.Instance?.GetUIController();
        if (cash) hud?.AddTempReward(Goods.Money, coin.MoneyReward());
        else hud?.AddTempReward(Goods.Chips, coin.ChipsReward());
    }

    private static void Flash(Image image)
    {
        image.Object.SetActive(true);
        image.Object.KillTweens();
        image.Alpha = 1f;
        image.FadeTo(0f, BoltFadeSeconds).SetRealTime();
    }

    public void OnCompleted()
    {
        items = null;
        Object.SetActive(false);
        animatorCompleted = true;
        if (slotsBean is null) GameManager.ShowLoading(1);
        ComputeCompleted();
    }

    public void ComputeCompleted()
    {
        if (!animatorCompleted || slotsBean is null) return;
        GameManager.DismissLoading();
        var bean = slotsBean;
        if (bean.local_status is { } s) s.link_info = info;
        info = null;
        slotsBean = null;
        GameManager.Instance?.GetLinkController()?.OnLinkAnimatorEnded(bean);
    }
}
