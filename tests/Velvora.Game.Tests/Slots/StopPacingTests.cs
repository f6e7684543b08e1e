/*
 * Checks the times at which the columns stop. Each column has a clock in endingTime, filled from
 * random draws in hundredths of a second when a paced stop begins, and DelayStopSlots lengthens
 * the clocks of later columns when the reels build up anticipation. The first class replaces the
 * random source to check exact sums, or plays rounds and watches the clocks frame by frame. The
 * second starts inside a link round, where locked columns stop without a gap of their own.
 */
using Link;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

/// <summary>A random source that hands out scripted values for bounded draws, then falls back to a seeded one.</summary>
internal sealed class ScriptedRandom : Random
{
    private readonly Queue<int> _next = new();
    /// <summary>
    /// The fixed seed keeps the draws after the script repeatable.
    /// </summary>
    private readonly Random _rest = new(99);

    public ScriptedRandom(params int[] values)
    {
        foreach (var v in values) _next.Enqueue(v);
    }

    /// <summary>
    /// A scripted value is handed out without regard to the bounds, so a script must list its
    /// values in the order the code draws them.
    /// </summary>
    public override int Next(int minValue, int maxValue) => _next.Count > 0 ? _next.Dequeue() : _rest.Next(minValue, maxValue);
}

public class StopPacingTests : SlotSceneTest
{
    [Fact]
    public void The_paced_stop_spaces_the_columns_by_the_drawn_hundredths()
    {
        RandomTool.Source = new ScriptedRandom(40, 59, 45, 50, 52);
        Reels.StopSlots(true);
        Assert.True(Reels.ending);
        // Each clock is the sum of the draws so far: 0.40, then 0.40 + 0.59 = 0.99, then + 0.45 =
        // 1.44, + 0.50 = 1.94 and + 0.52 = 2.46.
        float[] expected = { 0.40f, 0.99f, 1.44f, 1.94f, 2.46f };
        for (int i = 0; i < 5; i++) Assert.Equal(expected[i], Reels.endingTime![i], 4);
    }

    [Fact]
    public void Drawn_gaps_stay_between_0_40_and_0_59_seconds()
    {
        for (int trial = 0; trial < 200; trial++)
        {
            Reels.StopSlots(true);
            float prev = 0;
            foreach (var t in Reels.endingTime!)
            {
                // Each gap is measured from the column before, the first from zero; the extra
                // 0.001 on both sides allows for rounding in the float sums.
                Assert.InRange(t - prev, 0.399f, 0.591f);
                prev = t;
            }
        }
    }

    [Fact]
    public void The_anticipation_adds_one_draw_to_every_later_column_still_waiting()
    {
        // Five draws of 40 give 0.4, 0.8, 1.2, 1.6 and 2.0 s; the sixth, 150, is the
        // anticipation's 1.5 s.
        RandomTool.Source = new ScriptedRandom(40, 40, 40, 40, 40, 150);
        Reels.StopSlots(true);
        // A clock at zero stands for a column that no longer waits. The delay after column 1
        // therefore turns 1.2 into 2.7 and 2.0 into 3.5 but leaves this one at zero.
        Reels.endingTime![3] = 0;
        Reels.DelayStopSlots(1);
        Assert.Equal(new[] { 0.4f, 0.8f, 2.7f, 0f, 3.5f }, Reels.endingTime.Select(t => MathF.Round(t, 3)));
    }

    [Fact]
    public void The_anticipation_does_nothing_during_an_immediate_stop()
    {
        Reels.StopSlots(false);
        Reels.DelayStopSlots(1);
        Assert.All(Reels.endingTime!, t => Assert.Equal(0, t));
        Assert.False(Reels.ending);
    }

    /// <summary>Plays a round and records, per column, the delays added to its stop clock.</summary>
    private List<float>[] Delays(int[][] rows)
    {
        // One list for each column; a column that is never held back keeps an empty one.
        var added = Enumerable.Range(0, 5).Select(_ => new List<float>()).ToArray();
        Server.Queue(Answer(rows));
        Spin.Tap();
        var before = new float[5];
        bool paced = false;
        for (int i = 0; i < 3000 && Spin.running; i++)
        {
            Host.Frame();
            if (!Reels.ending) continue;
            var now = Reels.endingTime!;
            // The first paced frame only takes the starting values, so the initial filling of the
            // clocks is not mistaken for a delay.
            if (paced)
                for (int c = 0; c < 5; c++)
                    if (now[c] > before[c] + 0.2f) added[c].Add(now[c] - before[c]);
            paced = true;
            Array.Copy(now, before, 5);
        }
        return added;
    }

    /// <summary>
    /// First and Second in these names are column indexes from zero: symbol 13 lies in columns 1
    /// and 2 here.
    /// </summary>
    private static readonly int[][] FreeInFirstAndSecond =
    {
        new[] { 1, 13, 13, 4, 5 },
        new[] { 6, 7, 8, 9, 1 },
        new[] { 2, 3, 4, 5, 6 },
    };

    /// <summary>
    /// Symbol 13 lies in column 2 alone.
    /// </summary>
    private static readonly int[][] FreeInSecondOnly =
    {
        new[] { 1, 2, 13, 4, 5 },
        new[] { 6, 7, 8, 9, 1 },
        new[] { 2, 3, 4, 5, 6 },
    };

    /// <summary>
    /// Symbol 13 lies in column 1 alone, and in the middle row, so the top row is not the only one
    /// tried.
    /// </summary>
    private static readonly int[][] FreeInFirstOnly =
    {
        new[] { 1, 2, 3, 4, 5 },
        new[] { 6, 13, 8, 9, 1 },
        new[] { 2, 3, 4, 5, 6 },
    };

    [Fact]
    public void A_free_spin_symbol_in_the_second_column_holds_back_the_later_columns_once()
    {
        var added = Delays(FreeInFirstOnly);
        Assert.Empty(added[0]);
        Assert.Empty(added[1]);
        for (int c = 2; c < 5; c++)
        {
            Assert.Single(added[c]);
            // The lower bound allows for the frame in which the clock ran down before it was read.
            Assert.InRange(added[c][0], 1.5f - 0.02f, 2.29f);
        }
        // One draw serves all waiting columns, so the third and the last get the same delay.
        Assert.Equal(added[2][0], added[4][0], 2);
    }

    [Fact]
    public void A_second_free_spin_symbol_in_the_third_column_holds_back_the_last_two_once_more()
    {
        var added = Delays(FreeInFirstAndSecond);
        // Column 1 landing holds back columns 2 to 4, and column 2 landing then holds back 3 and 4
        // again, which makes one delay for column 2 and two for each of the others.
        Assert.Single(added[2]);
        Assert.Equal(2, added[3].Count);
        Assert.Equal(2, added[4].Count);
    }

    [Fact]
    public void Without_one_in_the_second_column_a_free_spin_symbol_in_the_third_changes_nothing()
    {
        var added = Delays(FreeInSecondOnly);
        Assert.All(added, Assert.Empty);
    }

    [Fact]
    public void The_anticipation_lights_the_next_column_and_highlights_the_landed_symbols()
    {
        Server.Queue(Answer(FreeInFirstAndSecond));
        Spin.Tap();
        var lights = Gm.lightController!;
        bool secondLit = false, thirdLit = false;
        int most = 0;
        // The second condition keeps the loop going for its first five frames even if no reel is
        // running.
        for (int i = 0; i < 3000 && Reels.IsAnyRunning || i < 5; i++)
        {
            Host.Frame();
            secondLit |= lights.IsColumnLit(2);
            thirdLit |= lights.IsColumnLit(3);
            // The highlights come and go, so the largest number seen is kept; two symbols have
            // landed when the second anticipation starts.
            most = Math.Max(most, lights.leaks.Count);
        }
        Assert.True(secondLit);
        Assert.True(thirdLit);
        Assert.Equal(2, most);
        // All at rest: lights off, highlights back in their pool.
        Assert.False(lights.IsColumnLit(2) || lights.IsColumnLit(3));
        Assert.Empty(lights.leaks);
    }
}

/// <summary>
/// A class of its own because the link round must be in the player's status before the base class
/// builds the scene.
/// </summary>
public class LinkPacingTests : SlotSceneTest
{
    // Column 2 fully locked with coins, a coin in column 0.
    private static readonly int[][] Locked =
    {
        new[] { 14, 1, 15, 2, 3 },
        new[] { 4, 5, 16, 6, 7 },
        new[] { 8, 9, 17, 1, 2 },
    };

    /// <summary>
    /// The answer is passed to the base constructor as well, because the resumed round presses the
    /// button while the scene is being built and would otherwise find an empty queue.
    /// </summary>
    public LinkPacingTests()
        : base(Status(3, link: new LinkInfo { progress = 3, slots = Grid(Locked) }), 30, Answer(Locked, Status(3, link: new LinkInfo { progress = 2 })))
    {
    }

    [Fact]
    public void A_resumed_link_round_shows_its_coins_locked_and_re_spins_by_itself()
    {
        var link = Gm.linkController!;
        Assert.True(link.IsLinking());
        // Every cell of column 2 holds a coin and is locked; in column 0 only the top cell is,
        // since the one below it shows the plain id 4.
        for (int r = 0; r < 3; r++) Assert.True(link.IsLinked(r, 2));
        Assert.True(link.IsLinked(0, 0));
        Assert.False(link.IsLinked(1, 0));
        Assert.Equal(SlotsSymbol.LINK1, link.links![0][0]!.SlotsItem!.Symbol);
        Assert.True(link.title!.ActiveSelf);
        // "continue": the first re-spin was pressed at once.
        Assert.True(Spin.running);
        Assert.Equal(1, Server.PlayRequests);
    }

    [Fact]
    public void A_fully_locked_column_stops_at_once_as_the_column_before_it_stops_and_the_stop_comes_after_0_01_s()
    {
        // Answered on the first frame; one frame later the 0.01 s wait is over and the paced stop runs.
        Assert.True(Spin.serverReturned);
        // The base constructor has already run three frames, enough for the answer and the short
        // wait to pass.
        Assert.True(Reels.ending);
        // Zero means the column has not been seen at rest yet, so only its first resting frame is
        // noted.
        var stoppedAt = new double[5];
        while (Reels.IsAnyRunning)
        {
            Host.Frame();
            for (int c = 0; c < 5; c++)
                if (stoppedAt[c] == 0 && !Reels.IsColumnRunning(c)) stoppedAt[c] = Host.Engine.Time.GameTime;
        }
        // Column 2 follows column 1 within one stop-and-settle; column 3 keeps its paced gap.
        Assert.InRange(stoppedAt[2] - stoppedAt[1], 0, 0.3);
        // The limit of 0.3 s lies below the smallest drawn gap of 0.40 s, so it tells a paced stop
        // from an immediate one.
        Assert.True(stoppedAt[3] - stoppedAt[2] > 0.3, $"{stoppedAt[3] - stoppedAt[2]}");
    }

    [Fact]
    public void A_coin_repeated_on_a_locked_cell_shows_a_plain_symbol_under_the_lock_and_is_not_counted()
    {
        // Ids 14, 15, 16 and 17 come back on the cells they already lock; the other cells hold no
        // coin.
        var rows = new[] { new[] { 14, 10, 15, 10, 3 }, new[] { 4, 5, 16, 6, 7 }, new[] { 8, 9, 17, 1, 10 } };
        Model.UpdateSlotsItemFromServer(Grid(rows));
        Assert.False(Model.GetSlotsItem(0, 0).IsLinkSymbol());
        Assert.False(Model.GetSlotsItem(1, 2).IsLinkSymbol());
        Assert.True(Model.moneyCatched);
        // A coin on a free cell stays.
        rows[1][0] = 20;
        Model.UpdateSlotsItemFromServer(Grid(rows));
        // This cell showed the plain id 4 and was never locked, so the coin is kept: id 14 is
        // LINK1 and id 20 is LINK7.
        Assert.Equal(SlotsSymbol.LINK7, Model.GetSlotsItem(1, 0).Symbol);
    }
}
