/*
 * Checks how winning lines are presented after the reels stop: which lines are drawn, which cells
 * are dimmed and how the display changes with time. A test queues an answer with HitBean entries,
 * plays the round and compares LineController with the dimming and plates of the cells. A hit's
 * line has one digit for each column and counts rows from 1, while cells are addressed from 0, so
 * "22222" means the row with index 1.
 */
using Link;
using Velvora.Engine.Rendering;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

public class WinLineTests : SlotSceneTest
{
    private LineController Lines => Gm.lineController!;

    private static HitBean Hit(string line, int length = 5) => new() { line = line, length = length };

    private bool Dimmed(int r, int c) => Reels.GetResultSlotsItemController(r, c)!.IsDimmed;

    private bool Plate(int r, int c) => Reels.GetResultSlotsItemController(r, c)!.bg!.Object.ActiveSelf;

    /// <summary>The rows whose five cells are all lit, as a string of row numbers ("012" = all).</summary>
    private string LitRows()
    {
        // A single dimmed cell leaves its row out, so a hit that matches only three columns would
        // yield an empty string.
        var s = "";
        for (int r = 0; r < 3; r++)
            if (Enumerable.Range(0, 5).All(c => !Dimmed(r, c))) s += r;
        return s;
    }

    [Fact]
    public void Three_hits_cycle_all_together_then_each_alone_every_two_seconds()
    {
        PlayRound(Answer(Plain, hits: new() { Hit("22222"), Hit("11111"), Hit("33333") }));
        Host.Frame();
        // The first sample is taken right after the round, the other four at steps of 2 s, which
        // is one full cycle and its restart.
        var seen = new List<(int Lines, string Lit)> { (Lines.ShownLines, LitRows()) };
        for (int step = 1; step <= 4; step++)
        {
            Host.RunSeconds(2f);
            seen.Add((Lines.ShownLines, LitRows()));
        }
        // The single lines follow the order of the answer, not of the rows: "22222" lights row 1,
        // then "11111" row 0, then "33333" row 2.
        Assert.Equal(new[] { (3, "012"), (1, "1"), (1, "0"), (1, "2"), (3, "012") }, seen);
    }

    [Fact]
    public void A_single_hit_is_drawn_at_once_and_redrawn_every_two_seconds()
    {
        PlayRound(Answer(Plain, hits: new() { Hit("11111") }));
        Host.Frame();
        int first = Lines.LinesDrawn;
        Assert.Equal(1, Lines.ShownLines);
        Assert.Equal("0", LitRows());
        // Redraws fall at 2 s and 4 s; the extra 0.1 s passes the second without coming near a
        // third.
        Host.RunSeconds(4.1f);
        Assert.Equal(first + 2, Lines.LinesDrawn);
        Assert.Equal(1, Lines.ShownLines);
    }

    [Fact]
    public void The_polyline_runs_half_a_cell_beyond_both_ends_through_the_cell_centres()
    {
        PlayRound(Answer(Plain, hits: new() { Hit("12321") }));
        Host.Frame();
        var poly = Lines.current.Single().GetComponent<PolylineRenderer>()!;
        var p = poly.Points.ToArray();
        // Five cell centres and one extra point at each end.
        Assert.Equal(7, p.Length);
        int[] rows = { 0, 1, 2, 1, 0 };
        // The digits 1 2 3 2 1 become the rows 0 1 2 1 0, and point 0 is the left end, so the
        // centre of column c is at index c + 1.
        for (int c = 0; c < 5; c++) Assert.Equal(Reels.GetSlotPosition(rows[c], c), p[c + 1]);
        // Half a cell is 126.5 units wide here. The end points move sideways only, as the equal Y
        // below shows for the left one.
        Assert.Equal(p[1].X - 126.5f, p[0].X);
        Assert.Equal(p[5].X + 126.5f, p[6].X);
        Assert.Equal(p[1].Y, p[0].Y);
    }

    [Fact]
    public void Only_the_matched_columns_of_a_hit_light_up_with_their_effects()
    {
        PlayRound(Answer(Plain, hits: new() { Hit("11111", length: 3) }));
        Host.Frame();
        for (int c = 0; c < 5; c++)
        {
            // With a length of 3, columns 0 to 2 count as matched; 3 and 4 stay dark although the
            // line runs through them.
            Assert.Equal(c >= 3, Dimmed(0, c));
            Assert.Equal(c < 3, Plate(0, c));
        }
        Assert.True(Dimmed(1, 0));
    }

    [Fact]
    public void With_three_dollars_the_dollar_cells_stay_lit_while_a_line_is_shown_alone()
    {
        // The three dollars (10) lie in the third row at columns 0, 2 and 4, away from the hit in
        // the first row, so only the dollar rule can keep them lit.
        int[][] rows = { new[] { 1, 2, 3, 4, 5 }, new[] { 6, 7, 8, 9, 1 }, new[] { 10, 3, 10, 5, 10 } };
        PlayRound(Answer(rows, hits: new() { Hit("11111") }));
        Host.Frame();
        Assert.False(Dimmed(2, 0));
        Assert.False(Dimmed(2, 2));
        Assert.False(Dimmed(2, 4));
        Assert.True(Dimmed(2, 1));
        Assert.True(Dimmed(1, 1));
    }

    [Fact]
    public void Malformed_lines_are_skipped_and_the_others_still_shown()
    {
        // Too short, a letter among the digits, a row 4 on a grid of three rows, and empty: only
        // "22222" is usable.
        PlayRound(Answer(Plain, hits: new() { Hit("12"), Hit("1x111"), Hit("11411"), Hit("22222"), Hit("") }));
        Host.Frame();
        Assert.Equal(1, Lines.ShownLines);
        // Runs past four more steps. A skipped line that still held a place in the cycle would
        // show up as a step without its line.
        Host.RunSeconds(2f * 4 + 0.05f);
        Assert.Equal(1, Lines.ShownLines);
        Assert.Equal("1", LitRows());
    }

    [Fact]
    public void Without_hits_nothing_is_drawn_and_every_cell_stays_lit()
    {
        PlayRound(Answer(Plain, hits: new()));
        Host.RunSeconds(3f);
        Assert.Equal(0, Lines.ShownLines);
        Assert.Equal("012", LitRows());
    }

    [Fact]
    public void The_next_spin_clears_the_lines_and_lights_every_cell()
    {
        PlayRound(Answer(Plain, hits: new() { Hit("11111"), Hit("22222") }));
        // Just past the first step, so the display has moved from both lines to one alone.
        Host.RunSeconds(2.1f);
        Assert.Equal(1, Lines.ShownLines);
        // The answer is still out when the lines are checked, so it is the start of the spin that
        // clears them.
        Server.Delay = 0.5f;
        Server.Queue(Answer(Plain));
        Spin.Tap();
        Host.Frame();
        Assert.Equal(0, Lines.ShownLines);
        Assert.Null(Lines.mHits);
    }

    [Fact]
    public void Three_free_spin_symbols_are_shown_first_and_the_lines_wait_two_seconds()
    {
        int[][] rows = { new[] { 13, 2, 13, 4, 13 }, new[] { 6, 7, 8, 9, 1 }, new[] { 2, 3, 4, 5, 6 } };
        Server.Queue(Answer(rows, hits: new() { Hit("22222") }));
        Spin.Tap();
        // Waits for the reels only, since the free spin symbols are shown as soon as the columns
        // rest.
        Assert.True(Host.RunUntil(() => !Reels.IsAnyRunning, 2000));
        Host.Frame();
        Assert.False(Dimmed(0, 0));
        Assert.True(Dimmed(0, 1));
        // This cell belongs to the winning line, yet it stays dark while the free spin symbols
        // have their turn.
        Assert.True(Dimmed(1, 0));
        // 1.9 s is still inside the 2 s wait; the further 0.2 s goes past it.
        Host.RunSeconds(1.9f);
        Assert.Equal(0, Lines.ShownLines);
        Host.RunSeconds(0.2f);
        Assert.Equal(1, Lines.ShownLines);
    }
}
