/*
 * Runs iterator sequences on a component and checks when they resume, finish and stop. Each test
 * takes an empty scene from TestScenes, adds a Host component as the owner, starts a local
 * iterator with StartSequence and then advances the headless host by a chosen number of frames.
 * The iterators report back through captured locals, a flag or a log, which the test reads between
 * frames. Time is changed before the sequence starts, by time scale or pause, so a wait runs under
 * that setting from its first frame.
 */
using System.Collections;
using Velvora.Engine.Components;
using Velvora.Engine.Timing;

namespace Velvora.Engine.Tests;

public class SequenceTests
{
    private sealed class Host : Component { }

    public static TheoryData<string, float, int> Waits => new()
    {
        // wait kind, time scale, frames (at 60 fps) after which the step after the wait has run
        { "game", 1f, 60 },
        { "real", 1f, 60 },
        { "real", 0f, 60 },
        { "frame", 0f, 1 },
        { "until", 1f, 10 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_on_the_right_frame(string kind, float scale, int frames)
    {
        var (host, scene) = TestScenes.Empty();
        var owner = scene.CreateObject("o").AddComponent<Host>();
        host.Frame();
        host.Engine.Time.TimeScale = scale;
        // The predicate turns true on its tenth evaluation, so the row's 10 frames hold only if it
        // is evaluated once per frame.
        int counter = 0;
        bool done = false;
        owner.StartSequence(Run());
        // Stopping one frame short pins the wait from both sides. For "frame" this runs no frame
        // at all, so StartSequence itself must not go past the yield.
        host.RunFrames(frames - 1);
        Assert.False(done);
        host.Frame();
        Assert.True(done);

        IEnumerator Run()
        {
            switch (kind)
            {
                case "game": yield return Wait.Seconds(1); break;
                case "real": yield return Wait.RealSeconds(1); break;
                case "frame": yield return null; break;
                case "until": yield return new WaitUntil(() => ++counter >= 10); break;
            }
            done = true;
        }
    }

    [Fact]
    public void Game_time_wait_does_not_end_while_time_is_stopped()
    {
        var (host, scene) = TestScenes.Empty();
        var owner = scene.CreateObject("o").AddComponent<Host>();
        host.Frame();
        host.Engine.PauseGame();
        bool done = false;
        owner.StartSequence(Run());
        host.RunSeconds(5);
        Assert.False(done);
        host.Engine.ResumeGame();
        // At 60 fps this is 63 frames, three more than the wait needs once time moves again.
        host.RunSeconds(1.05f);
        Assert.True(done);

        IEnumerator Run()
        {
            yield return Wait.Seconds(1);
            done = true;
        }
    }

    [Fact]
    public void Nested_sequences_run_to_their_end_and_owner_deactivation_stops_them()
    {
        var (host, scene) = TestScenes.Empty();
        var obj = scene.CreateObject("o");
        var owner = obj.AddComponent<Host>();
        var log = new List<string>();
        var handle = owner.StartSequence(Outer());
        host.RunFrames(3);
        Assert.Equal(["outer", "inner1", "inner2", "after"], log);
        Assert.False(handle.IsRunning);

        log.Clear();
        handle = owner.StartSequence(Forever());
        host.RunFrames(2);
        obj.SetActive(false);
        // Counted after the deactivation, so one further tick in the next five frames would break
        // the equality.
        var seen = log.Count;
        host.RunFrames(5);
        Assert.Equal(seen, log.Count);
        Assert.False(handle.IsRunning);

        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            log.Add("after");
        }

        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
            yield return null;
        }

        IEnumerator Forever()
        {
            while (true)
            {
                log.Add("tick");
                yield return null;
            }
        }
    }
}
