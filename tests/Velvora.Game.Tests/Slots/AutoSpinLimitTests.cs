using Velvora.Game.Player;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

/// <summary>Bounded auto-spin on the real slot scene: the chosen count, stop-on-feature, and the spins left on the button.</summary>
public class AutoSpinLimitTests : SlotSceneTest
{
    private const string Button = "Canvas/SpinButton";

    private AutoSpinLimit Limit => Spin.Object.GetComponent<AutoSpinLimit>()!;

    private void LongPress()
    {
        Host.Press(Button);
        Host.RunSeconds(1.2f);
        var during = Spin.autoSpin;
        Host.Release();
        Assert.True(Spin.autoSpin, $"during {during} running {Spin.running} requests {Server.PlayRequests} end {Limit.LastEnd}");
    }

    private void Queue(int n, int status = 1)
    {
        for (var i = 0; i < n; i++) Server.Queue(Answer(Plain, Status(status)));
    }

    /// <summary>Runs until the button rests with auto-spin off (or the frames run out).</summary>
    private void RunOut() => Assert.True(Host.RunUntil(() => !Spin.autoSpin && !Spin.running, 20000), "auto-spin did not end");

    [Fact]
    public void A_run_stops_after_its_count_and_the_button_shows_the_spins_left()
    {
        RecordsSettings.AutoSpinCount = 10;
        Queue(15);
        LongPress();
        Assert.True(Host.RunUntil(() => Server.PlayRequests == 3, 3000));
        Host.Frame();
        Assert.Equal("7", Limit.left!.Text);
        Assert.True(Limit.left.Object.ActiveInHierarchy);
        RunOut();
        Host.RunSeconds(3);
        Assert.Equal(10, Server.PlayRequests);
        Assert.Equal("count", Limit.LastEnd);
        Assert.False(Limit.left.Object.ActiveInHierarchy);

        // The next long press is a new run with the full count (a window the rounds opened is closed first).
        while (Velvora.Game.UI.UIBase.CloseTopWindow()) Host.RunSeconds(0.5f);
        Queue(10);
        LongPress();
        RunOut();
        Host.RunSeconds(3);
        Assert.Equal(20, Server.PlayRequests);
    }

    [Fact]
    public void Until_stopped_runs_on_until_a_tap()
    {
        Queue(30);
        LongPress();
        Assert.True(Host.RunUntil(() => Server.PlayRequests >= 15, 20000));
        Assert.True(Spin.autoSpin);
        Assert.Null(Limit.Remaining);
        Assert.False(Limit.left!.Object.ActiveInHierarchy);
        Host.Click(Button);
        RunOut();
        Assert.Equal("player", Limit.LastEnd);
    }

    [Theory]
    [InlineData(true, 3, "feature")]
    // Without the stop the two feature spins are not counted: 2 + 2 + the 8 base spins left.
    [InlineData(false, 12, "count")]
    public void A_won_feature_ends_the_run_or_is_waited_out(bool stopOnFeature, int requests, string end)
    {
        RecordsSettings.AutoSpinCount = 10;
        RecordsSettings.StopOnFeature = stopOnFeature;
        Queue(1);
        Queue(2, status: 2);
        Queue(20);
        LongPress();
        RunOut();
        Host.RunSeconds(3);
        Assert.Equal(requests, Server.PlayRequests);
        Assert.Equal(end, Limit.LastEnd);
    }
}
