/*
 * Checks that work handed to UIUtils runs later on the engine's main loop, counted in real time
 * and not in paused game time. A request goes to the scheduler if an engine is running, or to an
 * early list until Bind passes it to one. Tests ask for an action, check that nothing has run yet,
 * then advance a number of frames and check again.
 */
using Velvora.Engine.Headless;
using Velvora.Game.Core;

namespace Velvora.Game.Tests.Core;

/// <summary>Deferred actions on the engine's real-time scheduler.</summary>
public class DeferredActionTests : HeadlessGameTest
{
    [Fact]
    public void A_zero_delay_never_runs_inside_the_call_and_runs_in_the_next_pass_even_while_paused()
    {
        int runs = 0;
        Engine.PauseGame();
        UIUtils.DelayAction(() => runs++, 0);
        Assert.Equal(0, runs);
        Frames(1);
        Assert.Equal(1, runs);
        Frames(3);
        Assert.Equal(1, runs); // once
    }

    [Fact]
    public void Delays_count_real_time_and_arguments_are_taken_when_asked()
    {
        var got = new List<string>();
        string word = "first";
        // The argument is read at the time of the call, so changing the variable afterwards has no
        // effect. The frame counts bracket the delay: 29 frames fall short of 0.5 s and 31 pass
        // it, although the game is paused.
        UIUtils.DelayAction<string>(w => got.Add(w), word, 0.5f);
        word = "second";
        Engine.PauseGame();
        Frames(29); // 0.48 s
        Assert.Empty(got);
        Frames(2);
        Assert.Equal(new[] { "first" }, got);
    }

    [Fact]
    public void Actions_from_a_worker_thread_run_on_the_main_thread()
    {
        int ranOn = 0;
        var worker = new Thread(() => UIUtils.DelayAction(() => ranOn = Environment.CurrentManagedThreadId, 0));
        worker.Start();
        // Joining the worker makes sure the request is queued before the frame that should run it.
        worker.Join();
        Frames(1);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void An_action_whose_owner_is_gone_does_nothing_and_destroy_real_time_spares_the_gone()
    {
        var owner = Engine.Scenes.Persistent.CreateObject("Owner").AddComponent<Velvora.Game.UI.LoadingServer>();
        int runs = 0;
        // The owner is destroyed before the 0.1 s are over, and ten frames go well past that, so
        // the action had its chance to run and was skipped.
        UIUtils.DelayAction(() => runs++, 0.1f, owner);
        owner.Object.Destroy();
        Frames(10);
        Assert.Equal(0, runs);

        var now = Engine.Scenes.Persistent.CreateObject("Now");
        // A zero delay destroys the object within the call, unlike DelayAction, which waits for
        // the next pass even at zero.
        UIUtils.DestroyRealTime(now, 0);
        Assert.True(now.IsDestroyed);
        var later = Engine.Scenes.Persistent.CreateObject("Later");
        UIUtils.DestroyRealTime(later, 0.5f);
        Frames(20);
        Assert.False(later.IsDestroyed);
        Frames(12);
        Assert.True(later.IsDestroyed);
        UIUtils.DestroyRealTime(later, 0); // gone already: nothing
        UIUtils.DestroyRealTime(null, 1);
    }
}

/// <summary>Actions asked for before any engine runs are kept for the first one, in order.</summary>
public class EarlyDeferredActionTests : GameStateTest
{
    /// <summary>
    /// The setter of Current is not public, so reflection is needed to return to the state before
    /// any engine exists.
    /// </summary>
    private static readonly System.Reflection.MethodInfo SetCurrent =
        typeof(Velvora.Engine.GameEngine).GetProperty(nameof(Velvora.Engine.GameEngine.Current))!.GetSetMethod(nonPublic: true)!;

    [Fact]
    public void Actions_before_start_up_wait_for_the_engine()
    {
        SetCurrent.Invoke(null, [null]); // as in a fresh process: no engine yet
        var order = new List<int>();
        UIUtils.DelayAction(() => order.Add(1), 0);
        UIUtils.DelayAction(() => order.Add(2), 0);
        Assert.Equal(2, UIUtils.EarlyCount);
        using var host = new HeadlessHost();
        // Bind only hands the two actions over: the early list is empty but nothing has run. They
        // run in the host's next frame, in the order they were asked for.
        UIUtils.Bind();
        Assert.Equal(0, UIUtils.EarlyCount);
        Assert.Empty(order);
        host.RunFrames(1);
        Assert.Equal(new[] { 1, 2 }, order);
    }
}
