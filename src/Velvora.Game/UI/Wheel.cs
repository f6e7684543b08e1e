using System.Globalization;
using Link;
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
/// The levelled lucky wheel: eight prizes of the current level on a disc, a 5 s preview of the next level's
/// prizes, and a spin that the server decides. The disc speeds up, turns at a constant speed until the answer is
/// in, and slows down onto the server's prize under the top pointer. The window cannot be closed while the disc
/// turns. Per-frame work (<see cref="Update"/>) runs on game time; main thread only.
/// </summary>
public sealed partial class Wheel : UIAdBase
{
    public const float PreviewSeconds = 5f;
    public const string NoMoreChanceKey = "no_more_chance";
    public const string FailedCallKey = "server_error";

    /// <summary>Spins the server answered with a record through this window since the process started.</summary>
    public static int SpinsPlayed { get; private set; }

    public SceneObject? close;

    /// <summary>The disc; rotated about Z, slot i under the pointer at 270 − 45·i degrees.</summary>
    public RectTransform? content;

    /// <summary>The eight prize slots, each with children "Image" and "Text".</summary>
    public List<RectTransform> childs = new();

    public SceneObject? nextLevel;
    public AnimationCurve startCurve = DefaultStartCurve();
    public AnimationCurve endCurve = DefaultEndCurve();

    /// <summary>The spin button's image, grey while the disc turns.</summary>
    public Image? spin;

    public Label? level, progress;

    /// <summary>Left as designed: the caption over <see cref="progress"/>.</summary>
    public Label? description;

    /// <summary>The rim, whose bulbs blink while the disc turns.</summary>
    public Image? rim;
    public Sprite? rimSprite, rimLitSprite;

    public Sprite? moneySprite, chipsSprite, lifeSprite;

    /// <summary>Seconds left of a next-level preview; 0 = none.</summary>
    public float nextTime;

    public bool running;

    /// <summary>The running spin's prize, once the server has answered.</summary>
    public RewardInfo? reward;

    /// <summary>Seconds to the server's day end while no spin is left; 0 otherwise.</summary>
    public float leftTime;

    /// <summary>
    /// The speed-up, 0 → 1 over its input: starts at rest and leaves with slope 1, so the disc reaches exactly the
    /// constant speed (360° over half a second at slope 1 is 720°/s).
    /// </summary>
    public static AnimationCurve DefaultStartCurve() => new(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 1, 1));

    /// <summary>The slow-down, 0 → 1 over a second: enters at slope 1.5 (near the constant speed for 360–720°) and settles flat.</summary>
    public static AnimationCurve DefaultEndCurve() => new(new Keyframe(0, 0, 1.5f, 1.5f), new Keyframe(1, 1, 0, 0));

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        nextTime = 0;
        // A spin still in flight keeps its answer; it is the one the disc stops on.
        if (!running) reward = null;
        RefreshAll();
    }

    /// <summary>The close button: closes with animation unless a spin is running.</summary>
    public void Close()
    {
        if (running) return;
        Hide(true);
    }

    public override void OnEscape() => Close();

    /// <summary>Slots, level caption, next-level button and progress label for the current level.</summary>
    private void RefreshAll()
    {
        UpdateSlots();
        SetLevelText();
        UpdateNextLevel();
        UpdateProgress();
    }

    /// <summary>
    /// Fills the slots with the prizes of <paramref name="lv"/> (−1 = the current level). A level of 0 or less, one
    /// without prizes, or a list that does not have one prize per slot leaves the slots as they are: false.
    /// </summary>
    public bool UpdateSlots(int lv = -1)
    {
        if (lv == -1) lv = LocalPlayer.GetWheelLevel();
        if (lv <= 0) return false;
        var list = LocalPlayer.GetWheelLevelRewardInfo(lv);
        if (list is null || list.Count != childs.Count) return false;
        for (int i = 0; i < childs.Count; i++) FillSlot(childs[i].Owner, list[i]);
        return true;
    }

    private void FillSlot(SceneObject slot, RewardInfo? prize)
    {
        var image = slot.Find("Image")?.GetComponent<Image>();
        var text = slot.Find("Text")?.GetComponent<Label>();
        Sprite? sprite = prize?.type switch
        {
            (int)Goods.Life => lifeSprite,
            (int)Goods.Chips => chipsSprite,
            (int)Goods.Money => moneySprite,
            _ => null,
        };
        if (image is not null)
        {
            image.Sprite = sprite;
            image.SetNativeSize();
            image.Object.SetActive(sprite is not null);
        }
        if (text is not null) text.Text = prize is null ? "" : PrizeText(prize);
    }

    /// <summary>What a slot writes under its icon.</summary>
    public static string PrizeText(RewardInfo prize)
    {
        switch (prize.type)
        {
            case (int)Goods.Life:
                return ((long)Math.Round(prize.amount)).ToString(CultureInfo.InvariantCulture);
            case (int)Goods.Chips:
                return FormatUtils.SimplifyNumber(prize.amount);
            default:
                var s = Math.Round((double)prize.amount, 2).ToString(CultureInfo.InvariantCulture);
                return Localization.GetLanguageCode() == LanguageCode.ID ? s.Replace('.', ',') : s;
        }
    }

    /// <summary>"LV {level}", or <paramref name="text"/> (the preview countdown).</summary>
    public void SetLevelText(string? text = null)
    {
        if (level is null) return;
        level.Text = text ?? "LV " + LocalPlayer.GetWheelLevel().ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateNextLevel() => nextLevel?.SetActive(LocalPlayer.GetWheelLevelUp(LocalPlayer.GetWheelLevel()) > 0);

    /// <summary>Spins left as "(remain/max)", or, with none left, the time to the server's day end.</summary>
    public void UpdateProgress()
    {
        leftTime = 0;
        if (LocalPlayer.GetWheelRemain() <= 0)
        {
            long end = LocalPlayer.GetServerTodayEndTime();
            long s = end - LocalPlayer.GetTimestamp();
            if (end > 0 && s > 0)
            {
                leftTime = s;
                SetProgress(TimeUtils.GetHourMinSec(s), "next_spin_in");
                return;
            }
        }
        SetProgress(string.Format(CultureInfo.InvariantCulture, "({0}/{1})", LocalPlayer.GetWheelRemain(), LocalPlayer.GetWheelRemainMax()), "spin_upper");
    }

    private void SetProgress(string text, string captionKey)
    {
        if (progress is not null) progress.Text = text;
        if (description?.GetComponent<LocalizedText>() is { } caption && caption.key != captionKey)
        {
            caption.key = captionKey;
            caption.Refresh();
        }
    }

    /// <summary>The next-level button: shows the next level's prizes for 5 s, only while idle and no preview runs.</summary>
    public void NextLevel()
    {
        if (running || nextTime > 0) return;
        int lv = LocalPlayer.GetWheelLevel();
        if (lv <= 0 || !UpdateSlots(lv + 1)) return;
        nextTime = PreviewSeconds;
    }

    private void EndPreview()
    {
        nextTime = 0;
        UpdateSlots();
        SetLevelText();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        UpdatePreview(dt);
        UpdateLeftTime(dt);
        UpdateDisc(dt);
    }

    private void UpdatePreview(float dt)
    {
        if (nextTime <= 0) return;
        int before = (int)nextTime;
        nextTime -= dt;
        if (nextTime <= 0) EndPreview();
        else if ((int)nextTime != before) SetLevelText(before.ToString(CultureInfo.InvariantCulture));
    }

    private void UpdateLeftTime(float dt)
    {
        if (leftTime <= 0) return;
        long before = (long)leftTime;
        leftTime -= dt;
        if (leftTime <= 0) UpdateProgress();
        else if ((long)leftTime != before && progress is not null) progress.Text = TimeUtils.GetHourMinSec((long)leftTime);
    }

    /// <summary>The spin button.</summary>
    public void Spin()
    {
        if (!showing || running) return;
        if (LocalPlayer.GetWheelRemain() <= 0)
        {
            Toast.Message(Localization.GetString(NoMoreChanceKey));
            return;
        }
        int lv = LocalPlayer.GetWheelLevel();
        if (lv <= 0 || LocalPlayer.GetWheelLevelRewardInfo(lv) is null) return;
        running = true;
        if (nextTime > 0) EndPreview();
        nextTime = 0;
        reward = null;
        UIGray.SetUIGray(spin);
        StartDisc();
        ApiManager.WheelPlay(OnPlayed);
    }

    private void OnPlayed(WheelPlayBean? bean)
    {
        if (IsDestroyed) return;
        if (bean is null)
        {
            Toast.Message(Localization.GetString(FailedCallKey));
            _refused = true;
            return;
        }
        SpinsPlayed++;
        LocalPlayer.UpdateBalance(bean.balance);
        LocalPlayer.UpdateLifeBean(bean.life);
        LocalPlayer.UpdateWheelInfo(bean.info);
        RefreshAll();
        reward = bean.reward;
        // A record without a prize cannot be located; the search gives up like for an unknown prize.
        _answered = true;
    }

    internal static void ResetStatsForTests() => SpinsPlayed = 0;
}
