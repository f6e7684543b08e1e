/*
 * Pins down the order in which a frame runs its work: posted actions, Start, Update, LateUpdate,
 * sequences, tweens, deferred actions and end-of-frame waits. NewScene gives each test a headless
 * host with one empty scene, and the test advances it by hand. Recorder components write their
 * callbacks to a list that the test compares with the expected order. Other tests cover activation
 * and destruction, changes made during an update, time scale, lookups and calls from other
 * threads.
 */
using System.Collections;
using Velvora.Engine.Headless;
using Velvora.Engine.Timing;
using Velvora.Engine.Tweens;

namespace Velvora.Engine.Tests;

public class FrameLoopTests
{
    /// <summary>
    /// The scene's builder does nothing, so the objects in it are the ones the test creates.
    /// </summary>
    private static (HeadlessHost host, SceneManagement.Scene scene) NewScene()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("main", (_, _) => { });
        var scene = host.Engine.Scenes.Load("main")!;
        return (host, scene);
    }

    [Fact]
    public void One_frame_runs_the_phases_in_the_fixed_order()
    {
        var (host, scene) = NewScene();
        var log = new List<string>();
        var e = host.Engine;
        var o = scene.CreateObject("o");
        var r = o.AddComponent(new Recorder { Log = log });
        host.Frame(); // starts r
        log.Clear();
        e.MainThread.Post(() => log.Add("queue"));
        e.Sequences.Start(Seq(log));
        log.Clear(); // drop the sequence's synchronous first step
        // Zero delays make the tween and the deferred action due in the very next frame, so their
        // places in the order can be compared.
        e.Tweens.Delay(0).SetRealTime().OnComplete(() => log.Add("tween"));
        e.Deferred.Schedule(() => log.Add("deferred"), 0);
        // Added between frames, so its Awake and OnEnable happen now and are cleared from the log
        // below, while its Start waits for the frame.
        var late = scene.CreateObject("late");
        late.AddComponent(new Recorder { Log = log, Id = "n" });
        log.Clear();
        host.Frame();
        // n:Start precedes r:Update, so waiting components start before the update pass begins.
        // The sequence resumes twice in this frame: after LateUpdate, and at the very end for its
        // EndOfFrame wait.
        Assert.Equal(["queue", "n:Start", "r:Update", "n:Update", "r:LateUpdate", "n:LateUpdate", "seq", "tween", "deferred", "eof"], log);

        static IEnumerator Seq(List<string> log)
        {
            log.Add("first");
            yield return null;
            log.Add("seq");
            yield return Wait.EndOfFrame;
            log.Add("eof");
        }
    }

    [Fact]
    public void Lifecycle_follows_activation_and_destruction()
    {
        var (host, scene) = NewScene();
        var log = new List<string>();
        var parent = scene.CreateObject("p");
        var child = parent.AddChild("c");
        // Only the parent is switched off. The child's component must still wait, because an
        // inactive ancestor holds back Awake.
        parent.SetActive(false);
        child.AddComponent(new Recorder { Log = log });
        Assert.Empty(log); // not awake while inactive
        host.Frame();
        Assert.Empty(log);
        parent.SetActive(true);
        Assert.Equal(["r:Awake", "r:OnEnable"], log);
        host.Frame();
        Assert.Equal(["r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate"], log);
        log.Clear();
        parent.SetActive(false);
        host.Frame();
        Assert.Equal(["r:OnDisable"], log);
        log.Clear();
        // No frame runs between these two calls, so the three callbacks come straight from
        // SetActive and Destroy. Awake is not repeated on the second activation.
        parent.SetActive(true);
        parent.Destroy();
        Assert.Equal(["r:OnEnable", "r:OnDisable", "r:OnDestroy"], log);
        Assert.Null(scene.Find("p/c"));
        host.Frame();
        // The count is unchanged, so a destroyed component gets nothing from a later frame.
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Adds_and_destroys_during_update_take_effect_at_defined_points()
    {
        var (host, scene) = NewScene();
        var log = new List<string>();
        var a = scene.CreateObject("a");
        Recorder? victim = null;
        bool once = false;
        a.AddComponent(new Recorder
        {
            Log = log, Id = "a",
            OnUpdate = () =>
            {
                // This callback runs in the second frame too, and without the guard it would
                // create another object and destroy v again.
                if (once) return;
                once = true;
                scene.CreateObject("new").AddComponent(new Recorder { Log = log, Id = "n" });
                victim!.Object.Destroy();
            },
        });
        // Created after a, so a's update comes first and can destroy v before v has its turn in
        // the same pass.
        victim = scene.CreateObject("v").AddComponent(new Recorder { Log = log, Id = "v" });
        log.Clear();
        host.Frame();
        // The new component awakes at once but starts only next frame; the destroyed one gets no update.
        Assert.Equal(["a:Start", "v:Start", "a:Update", "n:Awake", "n:OnEnable", "v:OnDisable", "v:OnDestroy", "a:LateUpdate"], log);
        log.Clear();
        host.Frame();
        Assert.Equal(["n:Start", "a:Update", "n:Update", "a:LateUpdate", "n:LateUpdate"], log);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_but_not_real_time()
    {
        var (host, _) = NewScene();
        var t = host.Engine.Time;
        // The expected values fit a first frame that adds no time and 1/60 s for each later one:
        // 61 frames give 1.0, and 60 more bring real time to 2.0.
        host.RunFrames(61);
        Assert.Equal(1.0, t.GameTime, 3);
        host.Engine.PauseGame();
        host.RunFrames(60);
        Assert.Equal(1.0, t.GameTime, 3);
        Assert.Equal(2.0, t.RealTime, 3);
        Assert.Equal(0f, t.DeltaTime);
        host.Engine.ResumeGame();
        host.Frame();
        Assert.True(t.DeltaTime > 0);
    }

    [Fact]
    public void Find_by_path_and_component_lookups()
    {
        var (_, scene) = NewScene();
        var canvas = scene.CreateObject("Canvas");
        var rect = canvas.AddChild("Content").AddChild("Rect");
        // Paths must still find an inactive object, while GetComponentInChildren skips it unless
        // told otherwise.
        rect.SetActive(false);
        var rec = rect.AddComponent<Recorder>();
        Assert.Same(rect, canvas.Find("Content/Rect"));
        Assert.Same(rect, scene.Find("Canvas/Content/Rect"));
        Assert.Null(canvas.Find("Content/Nope"));
        Assert.Same(rec, rect.GetComponent<Recorder>());
        Assert.Null(canvas.GetComponentInChildren<Recorder>());
        Assert.Same(rec, canvas.GetComponentInChildren<Recorder>(includeInactive: true));
        // Rect is a grandchild of Canvas, so this move would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => canvas.SetParent(rect));
    }

    [Fact]
    public void Main_thread_queue_runs_work_posted_from_other_threads_on_the_frame_thread()
    {
        var (host, _) = NewScene();
        int frameThread = Environment.CurrentManagedThreadId, ranOn = -1;
        // Wait returns only after the post has been made, so a ranOn of -1 below shows that Post
        // merely queues the action.
        Task.Run(() => host.Engine.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId)).Wait();
        // This call only has to succeed: Wait would rethrow an exception from Schedule.
        Task.Run(() => host.Engine.Deferred.Schedule(() => { }, 0)).Wait();
        Assert.Equal(-1, ranOn);
        host.Frame();
        Assert.Equal(frameThread, ranOn);
    }

    [Fact]
    public void Deferred_action_never_runs_inside_schedule_and_runs_while_paused()
    {
        var (host, scene) = NewScene();
        host.Engine.PauseGame();
        int ran = 0;
        host.Engine.Deferred.Schedule(() => ran++, 0);
        Assert.Equal(0, ran);
        host.Frame();
        Assert.Equal(1, ran);
        var owner = scene.CreateObject("owner");
        // Passing owner ties the action to that object. It is destroyed before the 0.5 s are up,
        // so running a full second leaves ran at 1.
        host.Engine.Deferred.Schedule(() => ran++, 0.5f, owner);
        owner.Destroy();
        host.RunSeconds(1);
        Assert.Equal(1, ran);
    }
}
