using System.Globalization;
using System.Numerics;
using Link;
using Velvora.Engine;
using Velvora.Engine.Rendering;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// The pick game: a board of covered items in four lines; each pick asks the server what the item holds. When the
/// picks run out the board offers extra picks for a video (<see cref="BonusAnother"/>) or ends the game itself,
/// reveals what the other items held and closes. The server decides everything; the board only shows it.
/// Main thread.
/// </summary>
public sealed class BonusGame : UIAdBase
{
    public const float PopSeconds = 0.3f;
    public const float PopInFromY = -1920f;
    public const float RestY = -64f;
    public const float PopOutToY = -1440f;
    public const float HintDelay = 3f;
    public const float HintPulseSeconds = 0.6f;
    public const float HintScale = 0.8f;
    public const float UncoverSeconds = 0.5f;
    public const float UncoverRise = 100f;
    public const float NextStepDelay = 1.5f;
    public const float CloseDelay = 2f;

    /// <summary>Refusals in a row after which the board re-reads the state by a new login instead of asking again.</summary>
    public const int RefusalsBeforeResync = 2;

    public const string LoadFailed = "load failed.";

    /// <summary>The reward badge placed on an uncovered item (children "Icon" and "Text").</summary>
    public ObjectTemplate? rewardTemplate;

    public readonly List<RectTransform> line1 = new(), line2 = new(), line3 = new(), line4 = new();

    /// <summary>The hint hand.</summary>
    public RectTransform? pointer;

    /// <summary>Picks left.</summary>
    public Label? count;

    /// <summary>A pick (or the end) is waiting for the server.</summary>
    public bool loading;

    public BonusInfo? info;

    /// <summary>How the board was opened (1 full panel, 2 spin); sent with every pick.</summary>
    public int type;

    /// <summary>Hint clock; negative while waiting.</summary>
    public float guideTime;

    /// <summary>Shown when the end call was refused, so the player is never left without a way on.</summary>
    public Button? retry;

    public Sprite? moneySprite, chipsSprite, lifeSprite;

    /// <summary>Boards that reached their end with the server's agreement since the process started.</summary>
    public static int GamesFinished { get; private set; }

    private float _nextStepIn = -1;
    private float _closeIn = -1;
    private int _refusals;
    private Tween? _pulse;

    protected override RectTransform GetAniRect() => ChildRect("Content/Rect");

    /// <summary>Item <paramref name="i"/> (0-based, board order); indices past the fourth line fall into it again.</summary>
    public RectTransform? Item(int i)
    {
        if (i < 0) return null;
        var line = (i / 4) switch { 0 => line1, 1 => line2, 2 => line3, _ => line4 };
        int k = i % 4;
        return k < line.Count ? line[k] : null;
    }

    protected override void PopIn()
    {
        var r = GetAniRect();
        r.KillTweens();
        r.LocalScale = Vector2.One;
        r.LocalPosition = new Vector2(0, PopInFromY);
        r.AnchorMoveTo(new Vector2(0, RestY), PopSeconds).SetRealTime().OnComplete(OnShowAnimatorFinished);
    }

    protected override void PopOut()
    {
        var r = GetAniRect();
        r.KillTweens();
        r.AnchorMoveTo(new Vector2(0, PopOutToY), PopSeconds).SetRealTime().OnComplete(OnHideAnimatorFinished);
    }

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        if (!ani) GetAniRect().AnchoredPosition = new Vector2(0, RestY);
        guideTime = -HintDelay;
        HideHint();
        _nextStepIn = -1;
        _closeIn = -1;
        _refusals = 0;
        loading = false;
        retry?.Object.SetActive(false);
        if (data is [BonusInfo bonus, ..])
        {
            type = bonus.type;
            Refresh(bonus, init: true, open: false);
        }
    }

    protected override void OnHide(bool ani)
    {
        HideHint();
        _nextStepIn = -1;
        _closeIn = -1;
        base.OnHide(ani);
    }

    /// <summary>The board is the round: Escape cannot dismiss it while the server holds it open.</summary>
    public override void OnEscape()
    {
        if (retry is { Object.ActiveSelf: true }) Retry();
    }

    /// <summary>Shows <paramref name="bonus"/>: the counter and every item; with no picks left (and not the final reveal) the next step follows.</summary>
    public void Refresh(BonusInfo bonus, bool init, bool open)
    {
        info = bonus;
        if (count is not null)
            count.Text = string.Format(CultureInfo.InvariantCulture, Localization.GetString("bonus_picks_left") ?? "{0}", bonus.progress);
        bool clickable = bonus.progress > 0;
        if (bonus.status is { } items)
            for (int i = 0; i < items.Count; i++)
                if (Item(i) is { } item) UpdateItem(item, i + 1, items[i], clickable, init, open);
        if (bonus.progress > 0) loading = false;
        else if (!open) _nextStepIn = NextStepDelay;
    }

    private void UpdateItem(RectTransform item, int index, int status, bool clickable, bool init, bool open)
    {
        var button = item.Owner.GetComponent<Button>();
        if (button is null) return;
        button.RemoveAllClickListeners();
        var cover = item.Owner.Find("Image")?.GetComponent<Image>();
        if (open)
        {
            button.Interactable = false;
            SetCover(cover, covered: false, reset: false);
            SetBadge(item, LocalPlayer.GetBonusRewardInfo(status) ?? LocalPlayer.GetRandomBonusRewardInfo());
            return;
        }
        // A fresh board resets every item; a board resumed mid-game keeps what was already uncovered.
        if (init) SetBadge(item, null);
        if (clickable && status == 0)
        {
            button.Interactable = true;
            SetCover(cover, covered: true, reset: true);
            SetBadge(item, null);
            button.Clicked += () => Pick(index);
            return;
        }
        button.Interactable = false;
        SetCover(cover, covered: status == 0, reset: init);
        SetBadge(item, LocalPlayer.GetBonusRewardInfo(status));
    }

    private static void SetCover(Image? cover, bool covered, bool reset)
    {
        if (cover is null) return;
        // A cover already lifting off finishes its own fade.
        if (!covered && !reset && cover.Rect.LocalPosition.Y != 0) return;
        if (covered || reset)
        {
            cover.Object.KillTweens();
            cover.Rect.LocalPosition = Vector2.Zero;
        }
        cover.Color = covered ? Color4.White : UIUtils.transparent;
    }

    /// <summary>Uncovers item <paramref name="index"/> (1-based) and asks the server what it holds.</summary>
    public void Pick(int index)
    {
        if (loading || info is null) return;
        HideHint();
        guideTime = 0;
        loading = true;
        if (Item(index - 1) is { } item && info.bonus_reward is [var reward, ..]) Uncover(item, reward);
        GameManager.ShowLoading(LoadingDelay);
        ApiManager.BonusPlay(index, type, OnPicked);
    }

    private void Uncover(RectTransform item, RewardInfo reward)
    {
        var cover = item.Owner.Find("Image")?.GetComponent<Image>();
        if (cover is null)
        {
            Revealed(item, reward);
            return;
        }
        cover.Object.KillTweens();
        cover.Rect.LocalMoveYTo(UncoverRise, UncoverSeconds).SetEase(Ease.Linear).SetRealTime();
        cover.FadeTo(0, UncoverSeconds).SetEase(Ease.Linear).SetRealTime().OnComplete(() => Revealed(item, reward));
    }

    private void Revealed(RectTransform item, RewardInfo reward)
    {
        if (item.Owner.IsDestroyed) return;
        SetBadge(item, reward);
        var fly = GameManager.Instance?.GetAnimatorManager();
        switch ((Goods)reward.type)
        {
            case Goods.Money: fly?.ShowMoney(reward.amount); break;
            case Goods.Chips: fly?.ShowChips(reward.amount); break;
        }
    }

    private void OnPicked(SlotsBean? bean)
    {
        loading = false;
        GameManager.DismissLoading();
        if (bean is null)
        {
            Toast.Message(LoadFailed);
            if (++_refusals >= RefusalsBeforeResync) SignInAgain(_refusals);
            return;
        }
        _refusals = 0;
        LocalPlayer.UpdateLifeBean(bean.life);
        LocalPlayer.UpdateBalance(bean.balance);
        if (bean.local_status?.bonus_info is { } next)
        {
            next.type = type;
            LocalPlayer.UpdateBonusInfo(next);
            Refresh(next, init: false, open: false);
        }
    }

    /// <summary>The end of the board (or of the extra-pick offer): true = claimed and ended, false = extra picks granted.</summary>
    public void OnResult(bool claimed)
    {
        if (claimed)
        {
            if (info is not null) Refresh(info, init: false, open: true);
            _closeIn = CloseDelay;
            return;
        }
        if (LocalPlayer.GetBonusInfo() is { progress: > 0 } more)
        {
            more.type = type;
            Refresh(more, init: false, open: false);
        }
        else Hide(true);
    }

    private void NextStep()
    {
        if (!showing || info is null) return;
        if (info.ad_remain <= 0) SendEnd();
        else UIController.ShowBonusAnother(OnResult);
    }

    private void SendEnd()
    {
        loading = true;
        retry?.Object.SetActive(false);
        ApiManager.BonusEnd(OnEnded);
        GameManager.ShowLoading(LoadingDelay);
    }

    private void OnEnded(SlotsBean? bean)
    {
        loading = false;
        GameManager.DismissLoading();
        if (bean is null)
        {
            Toast.Message(LoadFailed);
            _refusals++;
            retry?.Object.SetActive(true);
            return;
        }
        _refusals = 0;
        Ended(bean);
        OnResult(true);
    }

    /// <summary>What every accepted end does to the player state and the machine, whoever sent it.</summary>
    internal static void Ended(SlotsBean bean)
    {
        GamesFinished++;
        LocalPlayer.UpdateBonusInfo(bean.bonus_info);
        if (bean.local_status is { } s) GameManager.Instance?.GetSlotsController()?.Model?.UpdateLocalStatus(s);
    }

    /// <summary>The retry button: the end again, or after repeated refusals a new login that re-reads the state.</summary>
    public void Retry()
    {
        if (loading) return;
        if (_refusals >= RefusalsBeforeResync) SignInAgain(_refusals);
        else SendEnd();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (guideTime < 0)
        {
            guideTime += dt;
            if (guideTime >= 0) ShowHint();
        }
        if (_nextStepIn >= 0)
        {
            _nextStepIn -= dt;
            if (_nextStepIn < 0) NextStep();
        }
        if (_closeIn >= 0)
        {
            _closeIn -= Time.RealDeltaTime;
            if (_closeIn < 0) Hide(true);
        }
    }

    private void ShowHint()
    {
        if (pointer is null) return;
        pointer.Owner.SetActive(true);
        pointer.KillTweens();
        pointer.LocalScale = Vector2.One;
        _pulse = pointer.ScaleTo(HintScale, HintPulseSeconds).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }

    private void HideHint()
    {
        _pulse = null;
        if (pointer is null) return;
        pointer.KillTweens();
        pointer.LocalScale = Vector2.One;
        pointer.Owner.SetActive(false);
    }

    /// <summary>The badge of <paramref name="reward"/> on the item, made from the template when first needed; none removes it.</summary>
    private void SetBadge(RectTransform item, RewardInfo? reward)
    {
        var badge = item.Owner.Find("Reward");
        if (reward is null)
        {
            badge?.Destroy();
            return;
        }
        if (badge is null)
        {
            if (rewardTemplate is null) return;
            badge = rewardTemplate.Instantiate(item.Owner);
            badge.Name = "Reward";
            // Under the cover, so lifting the cover reveals it.
            badge.SetAsFirstSibling();
            badge.SetActive(true);
            badge.Rect.LocalScale = Vector2.One;
            badge.Rect.LocalPosition = Vector2.Zero;
        }
        var icon = badge.Find("Icon")?.GetComponent<Image>();
        if (icon is not null)
        {
            icon.Sprite = (Goods)reward.type switch { Goods.Money => moneySprite, Goods.Chips => chipsSprite, _ => lifeSprite };
            icon.SetNativeSize();
        }
        if (badge.Find("Text")?.GetComponent<Label>() is { } text) text.Text = RewardText(reward);
    }

    /// <summary>Lives "+n"; chips in the short form; money whole when whole, else with two decimals.</summary>
    public static string RewardText(RewardInfo reward) => (Goods)reward.type switch
    {
        Goods.Life => "+" + ((int)reward.amount).ToString(CultureInfo.InvariantCulture),
        Goods.Chips => FormatUtils.SimplifyNumber(reward.amount),
        _ => reward.amount == MathF.Floor(reward.amount)
            ? ((long)reward.amount).ToString(CultureInfo.InvariantCulture)
            : FormatUtils.FormatF2(reward.amount),
    };

    internal static void ResetCountsForTests() => GamesFinished = 0;
}
