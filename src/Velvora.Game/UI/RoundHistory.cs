using System.Globalization;
using Link;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Presentation;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// The round history: the last rounds as the server kept them, and a small copy of the machine that plays a chosen
/// round again step by step (its grids, the winning lines' cells and what each step paid). Opened from the settings
/// and with H. Main thread.
/// </summary>
public sealed partial class RoundHistory : UIBase
{
    public const int Rows = 3, Cols = 5;
    /// <summary>Game-clock seconds each step stays on the small machine while a round plays.</summary>
    public const float StepSeconds = 1.2f;

    public readonly Image?[] cells = new Image?[Rows * Cols];
    public readonly Image?[] symbols = new Image?[Rows * Cols];
    /// <summary>The frames lit around the cells of the step's winning lines.</summary>
    public readonly Image?[] marks = new Image?[Rows * Cols];
    public readonly List<Button> roundButtons = [];
    public Label? stepText, winText, status, playText;
    public Func<string, Velvora.Engine.Resources.Sprite?>? sprites;

    public List<RoundBean> rounds = [];
    public int selected = -1;
    public int step;
    public bool playing, loading;
    private float _timer;

    /// <summary>Rounds played again in this window since the process started (the auto-player's summary reads it).</summary>
    public static int RoundsShown { get; private set; }

    /// <summary>Reads the server refused since the process started.</summary>
    public static int Refused { get; private set; }

    /// <summary>Times the window was opened since the process started.</summary>
    public static int Opened { get; private set; }

    internal static void ResetStatsForTests() => RoundsShown = Refused = Opened = 0;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    public RoundBean? Round => selected >= 0 && selected < rounds.Count ? rounds[selected] : null;

    public RoundStepBean? Step => Round?.steps is { } s && step >= 0 && step < s.Count ? s[step] : null;

    protected override void OnShow(bool ani, object?[] data)
    {
        Opened++;
        base.OnShow(ani, data);
        rounds = [];
        selected = -1;
        playing = false;
        Refresh();
        Load();
    }

    private void Load()
    {
        if (loading) return;
        loading = true;
        SetStatus("history_loading", "Loading…");
        GameManager.ShowLoading(UIAdBase.LoadingDelay);
        SlotsService.RoundHistory(OnLoaded);
    }

    private void OnLoaded(RoundHistoryBean? bean)
    {
        loading = false;
        GameManager.DismissLoading();
        if (IsDestroyed || !showing) return;
        if (bean is null)
        {
            Refused++;
            SetStatus("history_refused", "The history could not be read. Try again later.");
            return;
        }
        rounds = bean.rounds?.Where(r => r.steps is { Count: > 0 }).ToList() ?? [];
        if (rounds.Count == 0) SetStatus("history_empty", "No rounds played yet.");
        else
        {
            SetStatus(null, "");
            Select(0);
        }
        Refresh();
    }

    /// <summary>A round's row: plays that round from its first step.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= rounds.Count) return;
        selected = index;
        step = 0;
        playing = true;
        _timer = StepSeconds;
        RoundsShown++;
        Refresh();
    }

    public void Previous() => Move(-1);

    public void Next() => Move(1);

    private void Move(int by)
    {
        if (Round?.steps is not { } steps) return;
        playing = false;
        step = Math.Clamp(step + by, 0, steps.Count - 1);
        Refresh();
    }

    /// <summary>Play / pause; at the last step play starts the round over.</summary>
    public void TogglePlay()
    {
        if (Round?.steps is not { } steps) return;
        if (playing) playing = false;
        else
        {
            if (step >= steps.Count - 1) step = 0;
            playing = true;
            _timer = StepSeconds;
        }
        Refresh();
    }

    public void Close() => Hide(true);

    protected override void Update()
    {
        if (!playing || Round?.steps is not { } steps) return;
        _timer -= Time.DeltaTime;
        if (_timer > 0) return;
        _timer = StepSeconds;
        if (step < steps.Count - 1) step++;
        else playing = false;
        Refresh();
    }

    /// <summary>The grid the small machine shows at step <paramref name="index"/>: the step's own, else the last one before it.</summary>
    public static List<List<SlotsItemBean>>? GridAt(RoundBean round, int index)
    {
        if (round.steps is not { } steps) return null;
        for (var i = Math.Min(index, steps.Count - 1); i >= 0; i--)
            if (steps[i].slots is { Count: Cols } g) return g;
            else if (steps[i].link_info?.slots is { Count: Cols } l) return l;
        return null;
    }

    /// <summary>Cells (row, column) on the step's winning lines.</summary>
    public static HashSet<int> WinningCells(RoundStepBean? s)
    {
        var set = new HashSet<int>();
        if (s?.hits is not { } hits) return set;
        foreach (var h in hits)
        {
            if (h.line is not { } line) continue;
            for (var c = 0; c < Math.Min(h.length, Math.Min(line.Length, Cols)); c++)
            {
                var row = line[c] - '1';
                if (row >= 0 && row < Rows) set.Add(row * Cols + c);
            }
        }
        return set;
    }

    public static string KindText(string? kind) =>
        Localization.GetString("history_kind_" + kind) ?? kind ?? "";

    public static string WonText(long chips, double money) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetString("history_won") ?? "+{0} chips  +{1} money",
            FormatUtils.FormatThousand(chips), FormatUtils.FormatF2(money));

    private void SetStatus(string? key, string fallback)
    {
        if (status is null) return;
        status.Text = key is null ? "" : Localization.GetString(key) ?? fallback;
    }
}
