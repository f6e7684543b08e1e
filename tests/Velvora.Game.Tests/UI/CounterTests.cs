/*
 * Checks the rolling counters for money and chips: how many frames a run takes, how queued targets
 * follow one another, and how the value is written out. The tests place a counter with DirectTo or
 * DirectToFloat, queue targets with AnimateTo and call Tick by hand, one call standing for one
 * frame. Money is held in whole hundredths and chips in whole units, so both kinds can be compared
 * as integers.
 */
using Velvora.Game.Core;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

public class CounterTests : GameStateTest
{
    /// <summary>Ticks until the counter is idle; returns the frames that changed the shown value.</summary>
    private static int Run(TextRoll roll, List<long>? seen = null)
    {
        int changed = 0;
        // The cap of 1,000 ticks turns a counter that does not settle into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 1000 && roll.IsRolling; i++)
        {
            long before = roll.current;
            roll.Tick();
            // The tick that takes a target off the queue leaves the value as it was, so it is not
            // counted as a frame of the run.
            if (roll.current != before)
            {
                changed++;
                seen?.Add(roll.current);
            }
        }
        Assert.False(roll.IsRolling);
        return changed;
    }

    /// <summary>
    /// Both bounds are inclusive. At grade 0 a distance of 29 chips jumps in one frame and 30 takes
    /// 30 frames; at grade 4 the limit halves, so 14 jumps and 15 takes 15.
    /// </summary>
    public static TheoryData<string, long, long, int, int, int> Runs => new()
    {
        // counter, from, to, device grade, fewest frames, most frames
        { "money", 0, 100, 0, 50, 59 },
        { "money", 0, 100, 4, 25, 29 },
        { "money", 0, 1, 0, 1, 1 },
        { "money", 0, 99, 0, 49, 49 },
        { "money", 0, 5000, 0, 70, 79 },
        { "chips", 0, 29, 0, 1, 1 },
        { "chips", 0, 30, 0, 30, 30 },
        { "chips", 0, 14, 4, 1, 1 },
        { "chips", 0, 15, 4, 15, 15 },
        { "chips", 1000, 51000, 0, 75, 89 },
        { "chips", 51000, 1000, 0, 75, 89 },
        { "chips", 0, 12000, 6, 22, 29 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_takes_the_frames_of_its_distance_and_lands_on_the_target(string kind, long from, long to, int grade, int min, int max)
    {
        // Grade 0 in the table means the device setting is left untouched.
        if (grade > 0) DeviceUtils.SetPerformance(grade);
        TextRoll roll = kind == "money" ? new MoneyRoll() : new ChipsRoll();
        roll.DirectTo(from);
        roll.AnimateTo(to);
        var seen = new List<long>();
        int frames = Run(roll, seen);
        Assert.InRange(frames, min, max);
        Assert.Equal(to, roll.current);
        // Every step moves the same way: no overshoot, no step back.
        for (int i = 1; i < seen.Count; i++) Assert.True(Math.Sign(to - from) * (seen[i] - seen[i - 1]) > 0);
    }

    [Fact]
    public void Queued_targets_play_as_consecutive_runs_and_the_final_target_is_known_at_once()
    {
        var roll = new ChipsRoll();
        roll.DirectTo(0);
        roll.AnimateTo(3000);
        roll.AnimateTo(6000);
        Assert.Equal(6000, roll.GetFinalTarget());
        var seen = new List<long>();
        Run(roll, seen);
        Assert.Contains(3000L, seen);
        Assert.Equal(6000, seen[^1]);
        // The list holds changed values only, so the first one above 3,000 must directly follow
        // 3,000: the first run lands exactly before the second sets off.
        Assert.Equal(seen.IndexOf(3000) + 1, seen.FindIndex(v => v > 3000));
    }

    [Fact]
    public void A_target_equal_to_the_shown_value_starts_no_run()
    {
        var roll = new ChipsRoll();
        roll.DirectTo(500);
        roll.AnimateTo(500);
        // One tick is enough to use up the queued target; -1 in next then means that no target is
        // waiting.
        roll.Tick();
        Assert.Equal(-1, roll.next);
        Assert.Equal(0, roll.step);
        Assert.False(roll.IsRolling);
    }

    [Fact]
    public void DirectTo_during_a_run_stops_it_and_the_next_run_keeps_the_frames_left()
    {
        var roll = new ChipsRoll();
        roll.DirectTo(0);
        roll.AnimateTo(1000);
        for (int i = 0; i < 11; i++) roll.Tick(); // dequeue + 10 of 30 frames
        Assert.Equal(20, roll.step);
        roll.DirectTo(7);
        Assert.Equal("7", roll.Shown);
        Assert.Equal(20, roll.step);
        roll.AnimateTo(1007);
        // A fresh run over a distance of 1,000 takes 30 frames, but the 20 left over from the
        // interrupted run are used instead.
        Assert.Equal(20, Run(roll));
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12, 37.5 becomes 38 and 0.5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.125, 12, "0.12")]
    [InlineData(0.375, 38, "0.38")]
    [InlineData(1234.5, 123450, "1234.50")]
    [InlineData(0.005, 0, "0.00")]
    public void Money_targets_are_hundredths_rounded_to_even(double money, long hundredths, string shown)
    {
        var roll = new MoneyRoll();
        roll.DirectToFloat(money);
        Assert.Equal(hundredths, roll.current);
        Assert.Equal(shown, roll.Shown);
        Assert.Equal(hundredths / 100f, roll.GetFinalTargetFloat());
    }

    [Fact]
    public void Chips_show_thousands_separators_without_the_regional_variant()
    {
        // Set before the counter is filled, so the commas below show that the chips text does not
        // follow the language.
        Velvora.Game.Presentation.Localization.SetLanguageCode(Velvora.Game.Presentation.LanguageCode.ID);
        var roll = new ChipsRoll();
        roll.DirectTo(1234567);
        Assert.Equal("1,234,567", roll.Shown);
    }
}
