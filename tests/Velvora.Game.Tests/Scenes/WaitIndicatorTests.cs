/*
 * Checks when the wait indicator appears and how its icon turns, by calling ShowLoading and
 * Dismiss on one instance and counting frames at 60 a second.
 */
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Scenes;

/// <summary>The slot scene's wait indicator, built by its factory into a live scene.</summary>
public class WaitIndicatorTests : HeadlessGameTest
{
    private readonly LoadingServer _l;

    public WaitIndicatorTests()
    {
        LoadingServer? built = null;
        // The factory runs inside Load, so the instance is caught in a local variable and is set
        // once Load returns.
        Engine.Scenes.Register("S", (s, e) => built = LoadingServer.Build(s.CreateObject("Canvas"), e.Resources));
        Engine.Scenes.Load("S");
        _l = built!;
    }

    [Fact]
    public void A_quick_answer_never_shows_the_indicator_and_showing_twice_changes_nothing()
    {
        // Dismissed after 1 s of a 2 s delay; the 120 frames that follow would reveal a delay
        // still running.
        _l.ShowLoading(2);
        Frames(60);
        _l.Dismiss();
        Frames(120);
        Assert.False(Host.IsActive("Canvas/LoadingServer/Bg"));

        _l.ShowLoading(2);
        // 2 s are 120 frames; 5 more leave a margin.
        Frames(125);
        Assert.True(Host.IsActive("Canvas/LoadingServer/Bg"));
        Assert.Equal("loading_spinner", Host.SpriteOf("Canvas/LoadingServer/Bg/Loading"));
        // Already visible, so the new delay of 5 is ignored and delay stays 0.
        _l.ShowLoading(5);
        Assert.Equal(0, _l.delay);
        _l.Dismiss();
        Assert.False(_l.Visible);
        _l.ShowLoading();
        Assert.True(_l.Visible);
    }

    [Fact]
    public void The_delay_counts_game_time_and_the_icon_turns_on_real_time()
    {
        _l.ShowLoading(1);
        Engine.PauseGame();
        Frames(120);
        Assert.False(_l.Visible); // the delay waits while game time stands still
        Engine.ResumeGame();
        Frames(61);
        Assert.True(_l.Visible);
        Engine.PauseGame();
        Host.RunSeconds(1.5f);
        Assert.InRange(_l.loading!.LocalRotation, -190f, -170f); // half a turn, clockwise, in 1.5 s
        _l.Dismiss();
        Assert.False(Engine.Tweens.IsTweening(_l.loading));
    }
}
