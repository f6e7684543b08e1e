/*
 * Checks how scenes are loaded, held, cancelled, added and unloaded. Builders create objects step
 * by step and yield their progress, while frames run by hand drive the background loads. Recorders
 * on the built objects write to one shared log, which shows whether a scene only exists or has
 * gone live. A background load activates only when it is built and released; a single load that
 * takes over in the meantime cancels it and destroys what it had made.
 */
using Velvora.Engine.Headless;
using Velvora.Engine.SceneManagement;

namespace Velvora.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Makes one recorded object per step. With four steps it yields 0.25, 0.5, 0.75 and 1, and the
    /// load can be stopped at each yield.
    /// </summary>
    private sealed class SlowBuilder(int steps, List<string> log) : ISceneBuilder
    {
        public IEnumerable<float> Build(SceneManagement.Scene scene, GameEngine engine)
        {
            try
            {
                for (int i = 0; i < steps; i++)
                {
                    scene.CreateObject("part" + i).AddComponent(new Recorder { Log = log, Id = "part" + i });
                    yield return (i + 1f) / steps;
                }
            }
            finally { log.Add("build:end"); }
        }
    }

    /// <summary>Two steps with <paramref name="midway"/> run inside the second one.</summary>
    private sealed class Steps(List<string> log, Action midway) : ISceneBuilder
    {
        public IEnumerable<float> Build(SceneManagement.Scene scene, GameEngine engine)
        {
            try
            {
                scene.CreateObject("first").AddComponent(new Recorder { Log = log, Id = "first" });
                yield return 0.5f;
                // Runs while the engine is still inside this step, so the code goes on to create
                // "second" even after a cancel; that object has to be destroyed as well.
                midway();
                scene.CreateObject("second").AddComponent(new Recorder { Log = log, Id = "second" });
                yield return 1f;
                // Reached only if the builder is resumed after its last yield, which must not
                // happen once midway has cancelled the load.
                log.Add("build:past-cancel");
            }
            finally { log.Add("build:end"); }
        }
    }

    /// <summary>
    /// Registers three scenes: Load and Lobby are filled by one call, while Slots takes four steps
    /// from a builder made anew for each load. Load is the scene that the others replace.
    /// </summary>
    private static HeadlessHost Host(List<string> log)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Load", (s, _) => s.CreateObject("Loading").AddComponent(new Recorder { Log = log, Id = "load" }));
        host.Engine.Scenes.Register("Slots", () => new SlowBuilder(4, log));
        host.Engine.Scenes.Register("Lobby", (s, _) => s.CreateObject("Hall"));
        return host;
    }

    [Fact]
    public void Held_background_load_stops_at_090_until_released_then_replaces_the_scene()
    {
        var log = new List<string>();
        using var host = Host(log);
        var scenes = host.Engine.Scenes;
        scenes.Load("Load");
        var op = scenes.LoadAsync("Slots", LoadSceneMode.Single, allowActivation: false);
        var seen = new List<float>();
        // Twenty frames are far more than four steps need, so progress settles at the hold value;
        // the pairwise check below shows that it never falls on the way.
        for (int i = 0; i < 20; i++) { host.Frame(); seen.Add(op.Progress); }
        Assert.Equal(0.9f, op.Progress);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.False(op.IsDone);
        Assert.DoesNotContain(log, s => s.StartsWith("part")); // built but not live
        Assert.True(host.IsActive("Loading"));

        bool completed = false;
        op.Completed += _ => completed = true;
        op.AllowActivation = true;
        // A single frame after the release is enough to activate the scene, raise Completed and
        // destroy the old one.
        host.Frame();
        Assert.True(op.IsDone && completed);
        Assert.Equal(1f, op.Progress);
        Assert.False(host.IsActive("Loading"));
        Assert.Contains("load:OnDestroy", log);
        Assert.True(host.IsActive("part3"));
        Assert.Contains("part0:Awake", log);
    }

    /// <summary>
    /// Each text picks a case of the switch in the test below. One that matches no case would
    /// cancel nothing and fail at the IsCancelled check.
    /// </summary>
    public static TheoryData<string> Abandons => new()
    {
        "cancel while building", "cancel while held", "cancel all pending", "single load while held",
        "single load after release, before the frame", "background single load activating", "builder cancels its own load",
    };

    [Theory]
    [MemberData(nameof(Abandons))]
    public void An_abandoned_load_destroys_its_half_built_scene_and_never_activates(string how)
    {
        var log = new List<string>();
        using var host = Host(log);
        var scenes = host.Engine.Scenes;
        SceneLoadOperation? op = null;
        // The lambda reads op only when the second build step runs, by which time LoadAsync has
        // returned and assigned it.
        scenes.Register("SelfCancel", () => new Steps(log, () => op!.Cancel()));
        scenes.Load("Load");
        op = scenes.LoadAsync(how == "builder cancels its own load" ? "SelfCancel" : "Slots", LoadSceneMode.Single, allowActivation: false);
        bool completed = false;
        op.Completed += _ => completed = true;
        int activations = 0;
        scenes.SceneLoaded += s => { if (s == op.Scene) activations++; };
        // Taken now because op.Scene becomes null on cancelling, and the test still has to look
        // into the abandoned scene.
        var halfBuilt = op.Scene!;
        // One frame leaves the build part way; ten finish the four steps and leave the load
        // waiting for its release.
        host.RunFrames(how is "cancel while building" or "builder cancels its own load" ? 1 : 10);
        var built = halfBuilt.Roots.ToList();
        Assert.NotEmpty(built);
        var progress = op.Progress;
        string expectedActive = "Load";
        switch (how)
        {
            case "cancel while building":
                Assert.InRange(progress, 0.1f, 0.8f);
                op.Cancel();
                break;
            case "cancel while held":
                op.Cancel();
                // Cancelling a second time must change nothing.
                op.Cancel();
                break;
            case "cancel all pending":
                // Returns how many loads it cancelled, so the second call finds none left.
                Assert.Equal(1, scenes.CancelPendingLoads());
                Assert.Equal(0, scenes.CancelPendingLoads());
                break;
            case "single load while held":
                scenes.Load("Lobby");
                expectedActive = "Lobby";
                break;
            case "single load after release, before the frame":
                // Released but not yet activated: activation waits for a frame, so the single load
                // that comes first still wins.
                op.AllowActivation = true;
                scenes.Load("Lobby");
                expectedActive = "Lobby";
                break;
            case "background single load activating":
                // Here the replacing scene is itself loaded in the background, and the held load
                // is dropped when that one activates.
                var other = scenes.LoadAsync("Lobby");
                host.RunFrames(2);
                Assert.True(other.IsDone);
                expectedActive = "Lobby";
                break;
            case "builder cancels its own load":
                // This frame runs the second step, in which the builder cancels the load it
                // belongs to.
                host.Frame();
                Assert.DoesNotContain("build:past-cancel", log);
                break;
        }
        // Releasing a cancelled load must not revive it, so the checks come after ten more frames.
        op.AllowActivation = true;
        host.RunFrames(10);

        Assert.True(op.IsCancelled);
        Assert.False(op.IsDone || completed);
        Assert.True(op.Progress < 1);
        Assert.Null(op.Scene);
        Assert.All(built, o => Assert.True(o.IsDestroyed));
        Assert.Empty(halfBuilt.Roots);
        Assert.Contains("build:end", log); // the builder was stopped, its finally ran
        // Only the recorder of the Load scene may have woken; the abandoned objects must go
        // without ever being live.
        Assert.DoesNotContain(log, s => s.EndsWith(":Awake") && !s.StartsWith("load"));
        Assert.Equal(0, activations);
        Assert.Equal([expectedActive], scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Additive_loads_and_the_loads_a_single_scene_starts_itself_go_on()
    {
        var log = new List<string>();
        using var host = Host(log);
        var scenes = host.Engine.Scenes;
        SceneLoadOperation? inner = null;
        scenes.Register("Hub", (s, _) =>
        {
            s.CreateObject("HubRoot");
            // Started while Hub is itself being loaded. Hub's single load must cancel the older
            // pending load but spare this one.
            inner = scenes.LoadAsync("Slots", LoadSceneMode.Additive);
        });
        scenes.Load("Load");
        var pending = scenes.LoadAsync("Slots", LoadSceneMode.Single, allowActivation: false);
        scenes.Load("Lobby", LoadSceneMode.Additive);
        Assert.Null(scenes.Load("Nope")); // an unknown scene changes nothing
        // Neither the additive load nor the unknown name may have cancelled the pending load by
        // now.
        host.Frame();
        Assert.False(pending.IsCancelled);

        scenes.Load("Hub");
        Assert.True(pending.IsCancelled);
        // Enough frames for the four build steps of Slots and its activation.
        host.RunFrames(6);
        Assert.True(inner!.IsDone);
        Assert.Equal(["Hub", "Slots"], scenes.Loaded.Select(s => s.Name));
        Assert.True(host.IsActive("part3"));
    }

    [Fact]
    public void Additive_load_and_unload_keep_the_base_scene_and_kept_objects_survive_single_loads()
    {
        var log = new List<string>();
        using var host = Host(log);
        var scenes = host.Engine.Scenes;
        var baseScene = scenes.Load("Load")!;
        var keep = baseScene.CreateObject("Toast");
        // Toast belongs to the Load scene, so without this call the single load of Lobby further
        // down would destroy it with the rest.
        scenes.KeepAcrossLoads(keep);
        scenes.Load("Lobby", LoadSceneMode.Additive);
        Assert.True(host.IsActive("Hall") && host.IsActive("Loading"));
        Assert.True(scenes.Unload("Lobby"));
        Assert.False(host.IsActive("Hall"));
        Assert.True(host.IsActive("Loading"));
        // False the second time, as no scene of that name is loaded any more.
        Assert.False(scenes.Unload("Lobby"));

        scenes.Load("Lobby");
        Assert.False(host.IsActive("Loading"));
        Assert.True(host.IsActive("Toast"));
        Assert.False(keep.IsDestroyed);
    }

    [Fact]
    public void Unknown_scene_is_reported_not_thrown()
    {
        using var host = Host(new List<string>());
        Assert.Null(host.Engine.Scenes.Load("Nope"));
        var op = host.Engine.Scenes.LoadAsync("Nope");
        // A failed load also counts as done, so code that waits for IsDone does not wait for ever.
        Assert.True(op.IsDone && op.Failed);
    }
}
