using Link;
using Velvora.Engine.Widgets;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Slots;

/// <summary>
/// Garbage on the main thread shows as hitches once the collector runs: after the first rounds have sized every
/// pool and buffer, a frame of the idle scene and of spinning reels (the balance rolling down) allocates nothing.
/// Counted exactly per thread, so the result does not depend on the machine.
/// </summary>
public class FrameAllocationTests : SlotSceneTest
{
    private long BytesOver(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Idle_and_spinning_frames_allocate_nothing_after_warm_up()
    {
        var win = new List<HitBean> { new() { line = "22222", length = 3 } };
        for (int i = 0; i < 4; i++)
        {
            PlayRound(Answer(Plain, hits: i == 1 ? win : null));
            Host.RunSeconds(4);
        }
        Host.RunFrames(300);
        Assert.False(Reels.IsAnyRunning);
        Assert.Equal(0, BytesOver(600));

        // The answer is held back: the reels spin on while the balance counts down the bet.
        Server.Delay = 1000;
        Server.Queue(Answer(Plain));
        Spin.Tap();
        Host.RunFrames(3); // the request goes out
        Assert.True(Reels.IsAnyRunning);
        Assert.Equal(0, BytesOver(600));
        Assert.True(Reels.IsAnyRunning);
    }

    [Fact]
    public void Rolling_balances_draw_every_step_without_a_string()
    {
        var chips = Counter<ChipsRoll>("Chips");
        var money = Counter<MoneyRoll>("Money");
        chips.AnimateTo(5_000);
        money.AnimateToFloat(12.5);
        Assert.True(Host.RunUntil(() => !chips.IsRolling && !money.IsRolling, 600));

        long before = GC.GetAllocatedBytesForCurrentThread();
        chips.AnimateTo(1_234_567);
        money.AnimateToFloat(987.65);
        int frames = 0;
        while ((chips.IsRolling || money.IsRolling) && frames++ < 600) Host.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(frames, 20, 600);
        Assert.Equal(("1,234,567", "987.65"), (chips.text!.Text, money.text!.Text));
        Assert.Equal(("1,234,567", "987.65"), (chips.Shown, money.Shown));
    }

    private T Counter<T>(string name) where T : TextRoll, new()
    {
        var o = Gm.Object.AddChild(name);
        o.AddComponent<Label>();
        var roll = o.AddComponent<T>();
        roll.DirectTo(0);
        return roll;
    }
}
