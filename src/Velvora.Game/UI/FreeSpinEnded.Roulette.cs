using System.Numerics;
using Link;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

public sealed partial class FreeSpinEnded
{
    public const int MultipleCount = 8;
    public const int CellCount = 3 * MultipleCount;
    public const float CellWidth = 174;
    public const float CellHeight = 125;
    public const float RestX = -609;
    public const string CellPattern = "FreeSpin/{0}";

    /// <summary>Far end of the run: the strip's right edge 500 to the right of the centre.</summary>
    public const float RunA = 500 - CellWidth * CellCount;

    /// <summary>Two copies of the eight multipliers further right: the same pictures under the centre as at <see cref="RunA"/>.</summary>
    public const float RunB = RunA + 2 * CellWidth * MultipleCount;

    public const float StartSeconds = 1.2f;
    public const float LoopSeconds = 0.8f;
    public const float StopSeconds = 1.2f;

    public static readonly Vector2 CollectBeside = new(-372, -360);
    public static readonly Vector2 CollectAlone = new(0, -360);

    /// <summary>The strip's x that centres multiplier index <paramref name="i"/> of the middle copy.</summary>
    public static float StopX(int i) => -CellWidth * (i + MultipleCount + 0.5f);

    /// <summary>Speeds up from rest and leaves near the loop's speed.</summary>
    public static AnimationCurve DefaultStartCurve() => new(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 1.36f, 1.36f));

    /// <summary>Enters fast and settles without overshooting the picture.</summary>
    public static AnimationCurve DefaultCurve() => new(new Keyframe(0, 0, 2.5f, 2.5f), new Keyframe(1, 1, 0, 0));

    private TweenHandle _roulette;

    /// <summary>The roulette is turning.</summary>
    public bool Turning => _roulette.IsActive;

    private float StripX
    {
        get => multipleContent?.LocalPosition.X ?? 0;
        set { if (multipleContent is not null) multipleContent.LocalPosition = new Vector2(value, 0); }
    }

    /// <summary>Shuffles the order, fills the strip and shows the state the saved videos put the window in.</summary>
    private void BuildStrip()
    {
        var m = info?.multiple ?? DefaultMultiple();
        // Position 3 holds 1× and is never moved, so a round without a multiplier lands where it rests.
        for (int i = 0; i < 3; i++)
        {
            int j = 4 + Random(4);
            (ids[i], ids[j]) = (ids[j], ids[i]);
        }
        if (multipleContent is not null)
        {
            while (multiples.Count < CellCount) multiples.Add(NewCell(multiples.Count));
            for (int i = 0; i < multiples.Count; i++)
            {
                int k = ids[i % MultipleCount];
                multiples[i].Owner.SetSprite(k < multiple.Count ? multiple[k] : null);
            }
            multipleContent.SizeDelta = new Vector2(multiples.Count * CellWidth, CellHeight);
            LayoutRebuild.Now(multipleContent.Owner);
            StripX = RestX;
        }
        if (!FirstWatched)
        {
            ShowGetMultiple(Localization.GetString(GetMultipleKey) ?? GetMultipleKey);
            Place(collect, CollectBeside);
            return;
        }
        var earned = SecondWatched && info?.multiple_again is { } again ? again : m;
        StripX = StopX(IndexOf(earned));
        if (info is not null) chips?.DirectTo(Multiplied(earned, info.total_win_chips));
        if (!SecondWatched && info?.multiple_again is not null)
        {
            ShowGetMultiple(OnceMore);
            Place(collect, CollectBeside);
        }
        else
        {
            getMultiple?.Owner.SetActive(false);
            Place(collect, CollectAlone);
        }
    }

    private RectTransform NewCell(int index)
    {
        var o = new SceneObject(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        o.Rect.SizeDelta = new Vector2(CellWidth, CellHeight);
        var img = o.AddComponent<Image>();
        img.RaycastTarget = false;
        o.AddComponent<LocalizationComponent>().SetLocalizationParams(CellPattern);
        o.SetParent(multipleContent!.Owner);
        o.Rect.LocalScale = Vector2.One;
        o.Rect.LocalPosition = Vector2.Zero;
        return o.Rect;
    }

    private void ShowGetMultiple(string caption)
    {
        getMultiple?.Owner.SetActive(true);
        if (getMultipleText is null) return;
        getMultipleText.Text = caption;
    }

    private static void Place(RectTransform? r, Vector2 pos)
    {
        if (r is not null) r.LocalPosition = pos;
    }

    /// <summary>Speeds the strip up, runs it once round, and slows it down onto the multiplier the server drew.</summary>
    private void RunRoulette()
    {
        getMultiple?.Owner.SetActive(false);
        Place(collect, CollectAlone);
        var m = Earned();
        int i = IndexOf(m);
        AudioManager.PlaySpinRunning();
        _roulette.Kill();
        if (multipleContent is null || Engine is null)
        {
            RouletteDone(m);
            return;
        }
        var strip = multipleContent;
        _roulette = Engine.Tweens.Sequence()
            .Append(strip.LocalMoveXTo(RunA, StartSeconds).SetEase(startCurve))
            .Append(strip.LocalMoveXTo(RunA, LoopSeconds).From1(RunB).SetEase(Ease.Linear))
            .Append(strip.LocalMoveXTo(StopX(i), StopSeconds).From1(RunB).SetEase(curve))
            .SetTarget(strip.Owner)
            .SetRealTime()
            .OnComplete(() => RouletteDone(m))
            .Handle;
    }

    private void RouletteDone(Multiple m)
    {
        AudioManager.PauseSpinRunning();
        sending = false;
        if (info is null) return;
        chips?.AnimateTo(Multiplied(m, info.total_win_chips));
        if (!SecondWatched && info.multiple_again is not null)
        {
            ShowGetMultiple(OnceMore);
            Place(collect, CollectBeside);
        }
    }
}
