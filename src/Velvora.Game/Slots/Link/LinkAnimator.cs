using System.Numerics;
using Link;
using Velvora.Engine.Animation;
using Velvora.Engine.Components;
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
    public const float RetrySeconds = 3f;

    /// <summary>Refusals of the link end after which the game signs in again to read the round's true state.</summary>
    public const int RefusalsBeforeResync = 5;

    public const string ErrorText = "Some error happened.";
    public const string AnimationName = "newAnimation";

    public static LinkAnimator? Instance { get; private set; }

    /// <summary>The bolt (its art stretched along its y axis) and the flash at the coin; each plays its frames once per coin.</summary>
    public Animator? component;
    public Animator? blink;

    /// <summary>Where bolts end for chips and for money coins, in overlay coordinates.</summary>
    public Vector2 chips, money;

    public LinkSlotsItemController?[][]? items;
    public LinkInfo? info;
    public int row, column;
    public float time;
    public bool animatorCompleted;
    public SlotsBean? slotsBean;

    private int _refusals;
    private Action<SlotsBean?>? _onLinkEnd;
    private Action? _retry;

    protected override void Awake()
    {
        Instance = this;
        _onLinkEnd = OnLinkEnd;
        _retry = ServerLinkEnd;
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
        _refusals = 0;
        if (overlays is null) OnCompleted();
        ServerLinkEnd();
    }

    public void ServerLinkEnd() => ApiManager.LinkEnd(_onLinkEnd);

    private void OnLinkEnd(SlotsBean? bean)
    {
        if (IsDestroyed) return;
        if (bean is null)
        {
            Toast.Message(ErrorText);
            // The round cannot pay out without the server. Ask again; when the server keeps refusing, its idea of
            // the round is not ours: sign in again so the round resumes from the state the server holds.
            if (++_refusals < RefusalsBeforeResync) UIUtils.DelayAction(_retry, RetrySeconds, this);
            else Resync();
            return;
        }
        _refusals = 0;
        slotsBean = bean;
        ComputeCompleted();
    }

    private void Resync()
    {
        PLog.Log("link end: the server refused " + _refusals + " times in a row; signing in again");
        GameManager.DismissLoading();
        Scenes.Splash.Restart();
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
            Strike(component);
        }
        if (blink is not null)
        {
            blink.Rect.LocalPosition = v;
            Strike(blink);
        }
        AudioManager.PlayLighting();
        var hud = GameManager.Instance?.GetUIController();
        if (cash) hud?.AddTempReward(Goods.Money, coin.MoneyReward());
        else hud?.AddTempReward(Goods.Chips, coin.ChipsReward());
    }

    private static void Strike(Animator ani)
    {
        ani.Object.SetActive(true);
        ani.Play(AnimationName, 1);
    }

    /// <summary>A bolt or flash leaves the screen when its frames have played.</summary>
    public static void HideWhenPlayed(Animator ani) => ani.Completed += _ => ani.Object.SetActive(false);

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
        if (info is { } total) GameManager.Instance?.GetAnimatorManager()?.ShowFeatureTotal("look_link_total", total.total_win_chips, total.total_win_money);
        if (bean.local_status is { } s) s.link_info = info;
        info = null;
        slotsBean = null;
        GameManager.Instance?.GetLinkController()?.OnLinkAnimatorEnded(bean);
    }
}
