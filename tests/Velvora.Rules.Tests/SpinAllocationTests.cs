using Velvora.Rules.State;
using static Velvora.Rules.Tests.Fixtures;

namespace Velvora.Rules.Tests;

public class SpinAllocationTests
{
    /// <summary>The simulator's base spin (a reused call, no answer built) must not allocate: it runs hundreds of millions of times.</summary>
    [Theory]
    [InlineData("1,2,3,4,5,6,7,8,9,12", false)]
    [InlineData("1,2,3,4,5,6,7,8,9,12", true)]
    public void A_base_spin_that_starts_no_feature_allocates_nothing(string strip, bool moneyCapped)
    {
        var cfg = NormalReels(strip);
        var (rules, s) = Start(cfg);
        s.Lives.Extra = 1_000_000;
        if (moneyCapped) s.SpinMoneyToday = cfg.Limits.DailySpinMoneyCap;
        var call = rules.NewCall();
        call.BuildData = false;
        for (var i = 0; i < 2000; i++) Assert.Equal(RuleCode.Ok, rules.PlayCore(s, Ctx, call));

        var before = GC.GetAllocatedBytesForCurrentThread();
        long chips = 0;
        for (var i = 0; i < 20_000; i++)
        {
            rules.PlayCore(s, Ctx, call);
            chips += call.ChipsWon;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(RoundStatus.Normal, s.Status);
        Assert.True(chips > 0, "no line ever paid: the spins did not exercise the paying path");
        Assert.Equal(0, allocated);
    }
}
