/*
 * Drives the generic slot reel controller in a headless engine and checks what it calls, where its
 * columns lie and which items its cells show at rest. Build loads a one-object scene whose Reels
 * component takes its items from Model and its cells from NewSlotsItemController. A test then
 * starts the reels, runs frames, swaps in a new grid with NewResult, asks for a stop and waits
 * until no column runs. The grid must be swapped before the stop, because landing reads it through
 * GetSlotsItem. Model.Log collects the hooks in call order, and AssertLanded compares the resting
 * cells with the grid.
 */
using System.Numerics;
using Velvora.Engine.Headless;
using Velvora.Engine.Scene;
using Velvora.Game.Core;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

/// <summary>The generic reel engine with a recording model and plain cells: hook order, geometry, landing.</summary>
public class ReelEngineTests : GameStateTest
{
    internal sealed class Item : SlotsItem
    {
        public int Value;
        public bool Result;
        public override string ToString() => (Result ? "R" : "f") + Value;
    }

    internal sealed class Model : Slots<Item>
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Filler values count up from 1000, while the highest result value used here is 724 (spin
        /// 7, row 2, column 4), so a filler left on a row can't pass for a result.
        /// </summary>
        public int Rows = 3, Cols = 5, NextFiller = 1000;
        public Item[][] Grid = null!;

        protected override void Init()
        {
            // The first grid follows the formula of NewResult with spin 0, which lets
            // AssertLanded(reels, 0) check the start-up layout.
            Grid = new Item[3][];
            for (int r = 0; r < 3; r++)
            {
                Grid[r] = new Item[5];
                for (int c = 0; c < 5; c++) Grid[r][c] = new Item { Value = r * 10 + c, Result = true };
            }
        }

        /// <summary>A new result grid whose values tell row and column: 100·spin + 10·row + column.</summary>
        public void NewResult(int spin)
        {
            // New Item objects go into the grid and the old ones stay unchanged, so a cell still
            // holding an earlier item keeps showing the earlier number and fails the landing
            // check.
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 5; c++)
                    Grid[r][c] = new Item { Value = spin * 100 + r * 10 + c, Result = true };
        }

        public override Item GetSlotsItem(int row, int column) => Grid[row][column];
        /// <summary>
        /// Ignores both arguments and hands out a fresh item on each call, with Result left false.
        /// </summary>
        public override Item GetRandomSlotsItem(int column, bool recycle = true) => new() { Value = NextFiller++ };
        public override int GetRow() => Rows;
        public override int GetColumn() => Cols;
        public override void OnControllerStarted() => Log.Add("controller-started");
        public override void OnBeforeStart() => Log.Add("before-start");
        public override void OnStarted(int column) => Log.Add("started " + column);
        public override void OnStartAnimatorEnd(int column) => Log.Add("start-ani-end " + column);
        public override void OnBeginEnd(int column) => Log.Add("begin-end " + column);
        public override void OnEndAnimatorStart(int column) => Log.Add("end-ani-start " + column);
        public override void OnEnded(int column) => Log.Add("ended " + column);
        public override void OnEnded() => Log.Add("ended");
    }

    internal sealed class Cell : SlotsItemController<Item>
    {
        public int Refreshes;
        public override void OnSlotsItemRefresh(Item? old, Item item, bool target)
        {
            Refreshes++;
            base.OnSlotsItemRefresh(old, item, target);
        }
    }

    internal sealed class Reels : SlotsController<Item, Cell, Model>
    {
        public readonly Model M = new();
        public int CellsMade;
        public override Model GetSlots() => M;

        /// <summary>
        /// Counts each cell it creates, so a test can tell reused cells from new ones.
        /// </summary>
        public override Cell NewSlotsItemController()
        {
            CellsMade++;
            var o = new SceneObject("cell", content);
            return o.AddComponent<Cell>();
        }

        public float ColumnY(int c) => Columns[c].Rect.LocalPosition.Y;
        public bool Ending(int c) => endings[c];
    }

    private const float H = 253f;

    /// <summary>
    /// Sets up 253-unit square cells and 0.2 s start and end animations unless told otherwise. Both
    /// curves are sin(πt): 0 at the start, 1 halfway and back to 0 at the end. The caller owns the
    /// returned host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, Reels Reels) Build(float startTime = 0.2f, float endTime = 0.2f)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("reels", (scene, _) =>
        {
            var content = scene.CreateObject("Content");
            var reels = content.AddComponent<Reels>();
            reels.content = content;
            reels.itemWidth = reels.itemHeight = H;
            reels.startAniTime = startTime;
            reels.startScale = 40;
            reels.startAniCurve = t => MathF.Sin(MathF.PI * t);
            reels.endAniTime = endTime;
            reels.endScale = 30;
            reels.endAniCurve = t => MathF.Sin(MathF.PI * t);
        });
        var scene = host.Engine.Scenes.Load("reels")!;
        // One frame runs before the reels are handed out, so tests find the columns and the first
        // grid already in place.
        host.Frame();
        return (host, scene.Roots[0].GetComponent<Reels>()!);
    }

    /// <summary>Where a cell's centre lies in content coordinates.</summary>
    private static float ContentY(Cell cell) => cell.Object.Parent!.Rect.LocalPosition.Y + cell.Rect.LocalPosition.Y;

    /// <summary>
    /// Checks all fifteen cells against the number formula: for spin 3, row 2, column 4 must show
    /// 324. The height is the column's y plus the cell's own y, since cells are children of a
    /// moving column; the x is read from the column alone.
    /// </summary>
    private static void AssertLanded(Reels reels, int spin)
    {
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 5; c++)
            {
                var cell = reels.GetResultSlotsItemController(r, c)!;
                Assert.Equal(spin * 100 + r * 10 + c, cell.SlotsItem!.Value);
                Assert.True(cell.Target);
                Assert.Equal(reels.GetSlotPosition(r, c).Y, ContentY(cell), 3);
                Assert.Equal(reels.GetSlotPosition(r, c).X, cell.Object.Parent!.Rect.LocalPosition.X, 3);
            }
        }
    }

    [Fact]
    public void Start_up_lays_out_centred_columns_and_the_first_grid_on_the_rows()
    {
        var (host, reels) = Build();
        using var _ = host;
        Assert.Equal(new Vector2(5 * H, 3 * H), reels.content.Rect.Size);
        Assert.Equal(6 * H, reels.GetVisibleHeight());
        // Five columns centred on 0 lie at (c - 2) · 253, from -506 to 506. They rest at y -253,
        // the height of the bottom row, so a cell at local y 0 is on row 2 and one at 506 is on
        // row 0.
        float[] xs = { -2 * H, -H, 0, H, 2 * H };
        for (int c = 0; c < 5; c++)
        {
            Assert.Equal("column" + c, reels.Columns[c].Name);
            Assert.Equal(new Vector2(xs[c], -H), reels.Columns[c].Rect.LocalPosition);
        }
        Assert.Equal(new Vector2(-2 * H, H), reels.GetSlotPosition(0, 0));
        Assert.Equal(new Vector2(2 * H, -H), reels.GetSlotPosition(2, 4));
        AssertLanded(reels, 0);
        // The bottom row was placed first: index 0, named "0".
        Assert.Equal("0", reels.GetResultSlotsItemController(2, 3)!.Object.Name);
        Assert.Equal("2", reels.GetResultSlotsItemController(0, 3)!.Object.Name);
        Assert.Equal(new[] { "controller-started" }, reels.M.Log);
    }

    [Fact]
    public void A_whole_spin_calls_every_hook_in_order_and_lands_on_the_result()
    {
        var (host, reels) = Build();
        using var _ = host;
        // Drops the start-up entry so that before-start must be the first line of the spin.
        reels.M.Log.Clear();
        reels.StartSlots();
        // By 0.6 s the last column is through its 0.08 s delay and 0.2 s start animation. A stop
        // asked during the delay would be cleared and the column would run on.
        host.RunSeconds(0.6f);
        reels.M.NewResult(1);
        reels.StopSlots();
        Assert.True(host.RunUntil(() => !reels.IsAnyRunning, 1200));
        host.Frame();

        var log = reels.M.Log;
        Assert.Equal("before-start", log[0]);
        Assert.Equal("ended", log[^1]);
        // Matches the whole string, so the per-column lines such as "ended 3" don't count towards
        // the one final "ended".
        Assert.Single(log, "ended");
        string[] perColumn = { "started", "start-ani-end", "begin-end", "end-ani-start", "ended" };
        for (int c = 0; c < 5; c++)
        {
            // Picks the lines ending in this column's number and cuts the number off:
            // "end-ani-start 3" becomes "end-ani-start". Hooks without a column have no such
            // ending and drop out.
            var mine = log.Where(l => l.EndsWith(" " + c, StringComparison.Ordinal)).Select(l => l[..l.LastIndexOf(' ')]).ToArray();
            Assert.Equal(perColumn, mine);
        }
        // Columns start in order, 0.02 s apart, so the starts come left to right.
        var starts = log.Where(l => l.StartsWith("started", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Enumerable.Range(0, 5).Select(c => "started " + c), starts);
        AssertLanded(reels, 1);
    }

    [Fact]
    public void Columns_start_two_hundredths_apart_in_game_time()
    {
        var (host, reels) = Build();
        using var _ = host;
        // With steps of 0.005 s each 0.02 s delay is four whole frames, so column 4 is due after
        // 16 of the 40 frames.
        host.Step = 0.005f;
        reels.M.Log.Clear();
        double t0 = host.Engine.Time.GameTime;
        reels.StartSlots();
        var startedAt = new double[5];
        // -1 marks a column not yet seen starting; one that never starts keeps it and fails the
        // comparison below.
        Array.Fill(startedAt, -1);
        for (int i = 0; i < 40; i++)
        {
            // The log is read before the frame runs, so column 0 has to start inside StartSlots
            // itself to be measured at 0.
            for (int c = 0; c < 5; c++)
                if (startedAt[c] < 0 && reels.M.Log.Contains("started " + c)) startedAt[c] = host.Engine.Time.GameTime - t0;
            host.Frame();
        }
        for (int c = 0; c < 5; c++) Assert.Equal(0.02 * c, startedAt[c], 3);
    }

    [Fact]
    public void Several_spins_land_every_time_and_reuse_the_rings_of_eleven()
    {
        var (host, reels) = Build();
        using var _ = host;
        int errors = PLog.ErrorCount;
        for (int spin = 1; spin <= 6; spin++)
        {
            reels.StartSlots();
            // The running time grows from 0.4 s to 0.9 s, so each stop catches the columns after a
            // different distance, yet past their start delays.
            host.RunSeconds(0.3f + 0.1f * spin);
            reels.M.NewResult(spin);
            reels.StopSlots();
            Assert.True(host.RunUntil(() => !reels.IsAnyRunning, 1200));
            AssertLanded(reels, spin);
            for (int c = 0; c < 5; c++) Assert.Equal(11, reels.GetColumnAllItem(c).Length);
        }
        // Five rings of eleven allow at most 55 cells. The seventh spin below must then manage
        // without creating a single one.
        Assert.True(reels.CellsMade <= 5 * 11, $"{reels.CellsMade} cells made");
        int made = reels.CellsMade;
        reels.StartSlots();
        host.RunSeconds(1f);
        reels.M.NewResult(7);
        reels.StopSlots();
        host.RunUntil(() => !reels.IsAnyRunning, 1200);
        Assert.Equal(made, reels.CellsMade);
        Assert.Equal(errors, PLog.ErrorCount);
    }

    /// <summary>
    /// Follows column 2 alone through its stop, taking its height on the first frame after each of
    /// the two hooks shows up in the log.
    /// </summary>
    [Fact]
    public void After_the_confirm_a_column_travels_three_to_four_rows_then_settles()
    {
        var (host, reels) = Build();
        using var _ = host;
        reels.StartSlots();
        host.RunSeconds(0.7f);
        reels.M.NewResult(1);
        reels.SetEnding(2);
        float? atConfirm = null, atTarget = null;
        for (int i = 0; i < 600 && reels.IsColumnRunning(2); i++)
        {
            host.Frame();
            if (atConfirm is null && reels.M.Log.Contains("begin-end 2")) atConfirm = reels.ColumnY(2);
            if (atTarget is null && reels.M.Log.Contains("end-ani-start 2")) atTarget = reels.ColumnY(2);
        }
        Assert.NotNull(atConfirm);
        Assert.NotNull(atTarget);
        // Columns move downwards, so y falls and the earlier height minus the later one is
        // positive.
        float travelled = atConfirm!.Value - atTarget!.Value;
        // The range is 719 to 1012 units: three rows (759) less 40, up to four rows.
        Assert.InRange(travelled, 3 * H - 2400f / 60f, 4 * H);
        // The column must settle on a whole multiple of the cell height, or its cells would rest
        // between rows.
        Assert.Equal(0, atTarget.Value % H, 2);
        // The other columns were not asked to stop and run on.
        Assert.True(reels.IsColumnRunning(1));
        Assert.True(reels.IsColumnRunning(3));
    }

    [Fact]
    public void A_stop_asked_before_a_column_leaves_its_start_delay_is_cleared()
    {
        var (host, reels) = Build();
        using var _ = host;
        reels.StartSlots();
        // Column 0 has no delay and takes the stop; the others clear it when they start.
        reels.StopSlots();
        // Long enough for column 0 to land, while the four columns whose request was cleared are
        // still spinning.
        host.RunSeconds(1.5f);
        Assert.False(reels.IsColumnRunning(0));
        Assert.All(Enumerable.Range(1, 4), c => Assert.True(reels.IsColumnRunning(c)));
        Assert.Equal(new[] { "begin-end 0" }, reels.M.Log.Where(l => l.StartsWith("begin-end", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stop_asked_while_the_column_is_still_at_or_above_zero_waits_until_it_is_below()
    {
        var (host, reels) = Build();
        using var _ = host;
        // Re-basing can leave a column above 0; lift column 0 there by hand.
        var c0 = reels.Columns[0].Rect;
        c0.LocalPosition = new Vector2(c0.LocalPosition.X, 3 * H);
        reels.StartSlots();
        host.RunSeconds(0.4f);
        // Makes sure the column is still high enough when the stop is asked; below 0 the wait
        // would not be exercised.
        Assert.True(reels.ColumnY(0) >= 0);
        reels.SetEnding(0);
        var seen = new List<float>();
        // Stores the height after each frame until the stop is confirmed, giving up after 600
        // frames.
        while (!reels.M.Log.Contains("begin-end 0") && seen.Count < 600)
        {
            host.Frame();
            seen.Add(reels.ColumnY(0));
        }
        // It ran on while at or above 0 and confirmed on the first frame below it.
        Assert.True(seen.Count > 5);
        Assert.True(seen[^1] < 0);
        Assert.All(seen.Take(seen.Count - 1), y => Assert.True(y >= 0));
    }

    [Fact]
    public void Starting_again_while_some_columns_run_restarts_only_the_idle_ones()
    {
        var (host, reels) = Build();
        using var _ = host;
        reels.StartSlots();
        host.RunSeconds(0.6f);
        reels.M.NewResult(1);
        reels.SetEnding(0);
        // Leaves column 0 idle and the other four spinning, which is the mixed state the second
        // start needs.
        host.RunUntil(() => !reels.IsColumnRunning(0), 600);
        reels.M.Log.Clear();
        reels.StartSlots();
        host.RunSeconds(0.2f);
        // Column 0's 0.2 s start animation ends right about when the 0.2 s run does, so its end
        // hook may or may not be logged and is filtered out. "started 0" doesn't begin with
        // "start-ani" and stays.
        Assert.Equal(new[] { "before-start", "started 0" }, reels.M.Log.Where(l => !l.StartsWith("start-ani", StringComparison.Ordinal)).ToArray());
        Assert.All(Enumerable.Range(0, 5), c => Assert.True(reels.IsColumnRunning(c)));
    }

    [Fact]
    public void Stop_with_delayed_on_the_base_controller_stops_like_a_plain_stop()
    {
        var (host, reels) = Build();
        using var _ = host;
        reels.StartSlots();
        host.RunSeconds(0.5f);
        reels.StopSlots(true);
        // No frame runs between the call and this check, so the request must reach all five
        // columns at once, without a delay between them.
        Assert.All(Enumerable.Range(0, 5), c => Assert.True(reels.Ending(c)));
    }

    [Fact]
    public void One_huge_frame_keeps_the_fillers_ahead_and_the_result_lands()
    {
        var (host, reels) = Build();
        using var _ = host;
        int before = PLog.ErrorCount;
        reels.StartSlots();
        host.RunSeconds(0.5f);
        // One huge frame: the column moves further than its whole ring of eleven cells.
        host.Step = 2f;
        // The engine caps a frame's delta at MaxDelta, so the 2 s step takes full effect only with
        // the cap raised.
        host.Engine.Time.MaxDelta = 5f;
        reels.M.NewResult(1);
        reels.StopSlots();
        // The stop is already pending here, so the big jump falls while the columns are being
        // asked to end.
        host.Frame();
        host.Step = 1f / 60f;
        Assert.True(host.RunUntil(() => !reels.IsAnyRunning, 2000));
        AssertLanded(reels, 1);
        Assert.Equal(before, PLog.ErrorCount);
    }

    [Fact]
    public void A_result_index_beyond_the_placed_cells_logs_and_keeps_the_cell()
    {
        var (host, reels) = Build();
        using var _ = host;
        var lines = new List<string>();
        // Keeps only the error lines, to be searched for the refused index.
        PLog.Sink = (error, line) => { if (error) lines.Add(line); };
        var cell = reels.GetResultSlotsItemController(0, 2)!;
        var shown = cell.SlotsItem;
        // Start-up placed indices 0..2; index 9 lies beyond them.
        reels.SetSlotsItemToContent(cell, 2, new Item { Value = -1, Result = true }, true, 9);
        Assert.Single(lines, l => l.Contains("SetSlotsItemToContent Error next3 index9", StringComparison.Ordinal));
        // The same item object must still be in the cell, which shows that the refused call did
        // not replace it.
        Assert.Same(shown, cell.SlotsItem);
    }
}
