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

public class SimulatorAllocationTests
{
    /// <summary>
    /// Within a simulated day the simulator's player allocates nothing even through its features: closed link rounds,
    /// free-spin rounds and bonus boards are taken again for the next ones. Collections would stop every worker.
    /// </summary>
    [Fact]
    public void Features_allocate_nothing_once_each_kind_has_been_seen()
    {
        var cfg = Config.GameConfig.LoadDefault();
        Simulation.Simulator.Worker Player(long spins) =>
            new(cfg, new Randomness.SeededRandomSource(11), "ID", perDay: int.MaxValue, spins, null);
        // A first run to compile everything and to learn what a run of this length allocates outside its spins.
        var warm = Player(400_000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        warm.Run();
        var shortRun = GC.GetAllocatedBytesForCurrentThread() - before;
        var longer = Player(1_200_000);
        before = GC.GetAllocatedBytesForCurrentThread();
        longer.Run();
        var longRun = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(longer.Failure);
        Assert.True(longer.Tally.LinkRounds > 5000 && longer.Tally.FreeRounds > 1000 && longer.Tally.BonusGames > 1000 && longer.Tally.PanelGames > 1000,
            "the run did not reach every feature often enough to show anything");
        // Three times the spins, the same bytes (a round or board still open at the end of the short run was new).
        Assert.True(longRun - shortRun < 4096, $"{longRun - shortRun} more bytes for 800,000 more spins");
    }
}
