using Link;
using Velvora.Game.Core;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

/// <summary>
/// The slot scene run with the frame deltas of a busy machine. Every frame no column may show an empty stretch of
/// the reel window; every time the reels come to rest the server's grid must be on the rows, lock overlays
/// included. A column moves more than one cell per frame at 8 fps, so these catch fillers falling behind.
/// </summary>
public abstract class FrameDeltaSceneTest : SlotSceneTest
{
    /// <summary>Frame-step schedules by name, seconds, used in a cycle.</summary>
    public static float[] Schedule(string name) => name switch
    {
        "1/60" => new[] { 1f / 60 },
        "1/8" => new[] { 1f / 8 },
        "1/4" => new[] { 1f / 4 },
        "irregular" => new[] { 0.016f, 0.25f, 0.04f, 0.125f, 0.2f, 0.016f, 0.09f, 0.25f, 0.033f, 0.18f, 0.11f, 0.07f },
        // Beyond the engine's cap of 0.25 s: a column jumps further than its ring of cells in one frame.
        "1/2 uncapped" => new[] { 0.5f },
        _ => throw new ArgumentException(name),
    };

    public static TheoryData<string> Schedules => new() { "1/60", "1/8", "1/4", "irregular", "1/2 uncapped" };

    private float[] _steps = { 1f / 60 };
    private int _frame;
    private SlotsBean? _expected;
    protected readonly List<string> Faults = new();
    protected int Landings;

    protected FrameDeltaSceneTest(LocalStatus? status = null, params SlotsBean[] answers) : base(status, 1000, answers)
    {
        Model.ServerGridApplied += bean => _expected = bean;
        Reels.AllStopped += OnAllStopped;
        // A feature resumed at start-up may have had its first answer during the fixture's first frames.
        if (Reels.IsAnyRunning) _expected = Model.bean;
    }

    protected void UseSchedule(string name)
    {
        _steps = Schedule(name);
        if (_steps.Max() > Host.Engine.Time.MaxDelta) Host.Engine.Time.MaxDelta = _steps.Max();
    }

    /// <summary>Runs frames on the schedule until <paramref name="done"/>, checking the reel window after each.</summary>
    protected bool Run(Func<bool> done, int maxFrames = 20_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Host.Step = _steps[_frame++ % _steps.Length];
            Host.Frame();
            CheckWindowCovered();
        }
        return done();
    }

    private void OnAllStopped()
    {
        if (_expected is not { } bean) return;
        Landings++;
        if (Mismatch(bean) is { } m) Faults.Add($"landing {Landings}: {m}");
        _expected = null;
    }

    private float Pitch => Reels.itemHeight + Reels.rowSpac;

    /// <summary>The first cell of the grid that is not the server's symbol on its row, or none.</summary>
    private string? Mismatch(SlotsBean bean)
    {
        var link = Gm.linkController!;
        for (int c = 0; c < 5; c++)
        {
            for (int r = 0; r < 3; r++)
            {
                var want = (SlotsSymbol)bean.slots![c][r].icon_id;
                var slot = Reels.GetSlotPosition(r, c);
                if (link.IsLinked(r, c) && link.links![r][c]!.SlotsItem?.Symbol == want)
                {
                    var overlay = link.links[r][c]!;
                    if (!overlay.Object.ActiveInHierarchy) return $"row {r} column {c}: lock overlay hidden";
                    if (Vector2Distance(overlay.Rect.LocalPosition, slot) > 0.5f) return $"row {r} column {c}: lock overlay at {overlay.Rect.LocalPosition}";
                    continue;
                }
                var cell = Reels.GetResultSlotsItemController(r, c)!;
                if (cell.SlotsItem?.Symbol != want) return $"row {r} column {c}: server {want}, screen {cell.SlotsItem?.Symbol}";
                if (!cell.Object.ActiveInHierarchy) return $"row {r} column {c}: cell hidden";
                float y = cell.Object.Parent!.Rect.LocalPosition.Y + cell.Rect.LocalPosition.Y;
                if (MathF.Abs(y - slot.Y) > 0.5f) return $"row {r} column {c}: cell at y {y}, row at {slot.Y}";
            }
        }
        return null;
    }

    private static float Vector2Distance(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b);

    /// <summary>
    /// Every row's centre and the edges between rows lie on a shown cell of the column. (The window's outer edges are
    /// left out: the first start lifts the column a little above the cells that start-up placed.)
    /// </summary>
    private void CheckWindowCovered()
    {
        float h = Pitch, half = h;
        for (int c = 0; c < 5; c++)
        {
            var ring = Reels.GetColumnAllItem(c);
            float column = Reels.Columns[c].Rect.LocalPosition.Y;
            for (float p = -half; p <= half + 0.01f; p += h / 4)
            {
                bool covered = false;
                foreach (var cell in ring)
                {
                    if (cell is null || cell.SlotsItem is null || !cell.Object.ActiveInHierarchy) continue;
                    if (MathF.Abs(column + cell.Rect.LocalPosition.Y - p) <= h / 2 + 0.01f) { covered = true; break; }
                }
                if (!covered)
                {
                    Faults.Add($"frame {_frame}: column {c} shows nothing at y {p:0}");
                    return;
                }
            }
        }
    }

    /// <summary>A server grid by rows (top first) drawn from <paramref name="random"/>: any symbol in the plain game.</summary>
    protected static int[][] RandomRows(Random random, int minSymbol = 1, int maxSymbol = 29)
    {
        var rows = new int[3][];
        for (int r = 0; r < 3; r++)
        {
            rows[r] = new int[5];
            for (int c = 0; c < 5; c++) rows[r][c] = random.Next(minSymbol, maxSymbol + 1);
        }
        return rows;
    }

    protected void AssertNoFaults(string schedule)
    {
        Assert.True(Faults.Count == 0, $"{schedule}: {Faults.Count} faults, first: {string.Join(" | ", Faults.Take(5))}");
        Assert.Equal(0, PLog.ErrorCount);
    }
}

public class FrameDeltaLandingTests : FrameDeltaSceneTest
{
    [Theory]
    [MemberData(nameof(Schedules))]
    public void Plain_spins_land_on_every_server_grid_and_never_show_an_empty_reel(string schedule)
    {
        UseSchedule(schedule);
        var random = new Random(2026);
        const int rounds = 24;
        for (int i = 0; i < rounds; i++)
        {
            Server.Queue(Answer(RandomRows(random)));
            Spin.Tap();
            Assert.True(Run(() => !Spin.running), $"{schedule}: round {i + 1} did not end");
        }
        Assert.Equal(rounds, Landings);
        AssertNoFaults(schedule);
    }

    [Theory]
    [MemberData(nameof(Schedules))]
    public void A_stop_pressed_at_once_lands_too(string schedule)
    {
        // The player's stop: every column is told to stop as soon as the answer is in, some still in their start animation.
        UseSchedule(schedule);
        var random = new Random(77);
        for (int i = 0; i < 10; i++)
        {
            Server.Queue(Answer(RandomRows(random)));
            Spin.Tap();
            Assert.True(Run(() => Spin.serverReturned, 600));
            Reels.StopSlots();
            Assert.True(Run(() => !Spin.running), $"{schedule}: round {i + 1} did not end");
        }
        Assert.Equal(10, Landings);
        AssertNoFaults(schedule);
    }
}

public class FrameDeltaFreeSpinTests : FrameDeltaSceneTest
{
    private const int Spins = 8;

    public FrameDeltaFreeSpinTests()
        : base(Status(2, new FreeSpinInfo { progress = Spins, max = Spins }), Answers())
    {
    }

    // Free spins run their reels half as fast again; the last answer ends the round with its result window.
    private static SlotsBean[] Answers()
    {
        var random = new Random(5);
        return Enumerable.Range(1, Spins)
            .Select(i => Answer(RandomRows(random), Status(2, new FreeSpinInfo { progress = Spins - i, max = Spins })))
            .ToArray();
    }

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Every_free_spin_lands_on_its_grid(string schedule)
    {
        UseSchedule(schedule);
        Assert.True(Run(() => Landings == Spins && !Reels.IsAnyRunning), $"{schedule}: {Landings} of {Spins} free spins landed");
        Assert.Equal(0, Server.Pending);
        AssertNoFaults(schedule);
    }
}

public class FrameDeltaLinkRoundTests : FrameDeltaSceneTest
{
    private const int Respins = 10;

    // Coins at the start: the whole last column (it stops at once in every re-spin) and two more.
    private static readonly int[][] Start =
    {
        new[] { 14, 1, 2, 3, 23 },
        new[] { 5, 6, 7, 8, 15 },
        new[] { 9, 1, 25, 3, 16 },
    };

    public FrameDeltaLinkRoundTests()
        : base(Status(3, link: new LinkInfo { progress = 3, slots = Grid(Start) }), Answers())
    {
    }

    /// <summary>Re-spins that keep the locked coins and now and then add one; the last offers the ad and ends the spins.</summary>
    private static SlotsBean[] Answers()
    {
        var random = new Random(11);
        var coins = Start.Select(r => r.ToArray()).ToArray();
        var answers = new List<SlotsBean>();
        for (int i = 1; i <= Respins; i++)
        {
            var rows = new int[3][];
            for (int r = 0; r < 3; r++)
            {
                rows[r] = new int[5];
                for (int c = 0; c < 5; c++)
                {
                    if (coins[r][c] >= 14) rows[r][c] = coins[r][c];
                    else if (random.Next(0, 8) == 0) rows[r][c] = coins[r][c] = random.Next(14, 30);
                    else rows[r][c] = random.Next(1, 10);
                }
            }
            var link = i == Respins ? new LinkInfo { progress = 0, ad_remain = 1 } : new LinkInfo { progress = 3 };
            answers.Add(Answer(rows, Status(3, link: link)));
        }
        return answers.ToArray();
    }

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Every_re_spin_lands_with_the_locked_coins_in_place(string schedule)
    {
        UseSchedule(schedule);
        Assert.True(Run(() => Landings == Respins && !Reels.IsAnyRunning), $"{schedule}: {Landings} of {Respins} re-spins landed");
        Assert.Equal(0, Server.Pending);
        // The coins added during the round are locked too.
        var link = Gm.linkController!;
        Assert.True(link.links!.Sum(row => row.Count(o => o is not null)) > 5);
        AssertNoFaults(schedule);
    }
}
