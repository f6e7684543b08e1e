using Velvora.Engine.Headless;
using Velvora.Engine.Scenes;

namespace Velvora.Engine.Tests;

public class SceneTests
{
    private sealed class SlowBuilder(int steps, List<string> log) : ISceneBuilder
    {
        public IEnumerable<float> Build(Scenes.Scene scene, GameEngine engine)
        {
            for (int i = 0; i < steps; i++)
            {
                scene.CreateObject("part" + i).AddComponent(new Recorder { Log = log, Id = "part" + i });
                yield return (i + 1f) / steps;
            }
        }
    }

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
        for (int i = 0; i < 20; i++) { host.Frame(); seen.Add(op.Progress); }
        Assert.Equal(0.9f, op.Progress);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.False(op.IsDone);
        Assert.DoesNotContain(log, s => s.StartsWith("part")); // built but not live
        Assert.True(host.IsActive("Loading"));

        bool completed = false;
        op.Completed += _ => completed = true;
        op.AllowActivation = true;
        host.Frame();
        Assert.True(op.IsDone && completed);
        Assert.Equal(1f, op.Progress);
        Assert.False(host.IsActive("Loading"));
        Assert.Contains("load:OnDestroy", log);
        Assert.True(host.IsActive("part3"));
        Assert.Contains("part0:Awake", log);
    }

    [Fact]
    public void Additive_load_and_unload_keep_the_base_scene_and_kept_objects_survive_single_loads()
    {
        var log = new List<string>();
        using var host = Host(log);
        var scenes = host.Engine.Scenes;
        var baseScene = scenes.Load("Load")!;
        var keep = baseScene.CreateObject("Toast");
        scenes.KeepAcrossLoads(keep);
        scenes.Load("Lobby", LoadSceneMode.Additive);
        Assert.True(host.IsActive("Hall") && host.IsActive("Loading"));
        Assert.True(scenes.Unload("Lobby"));
        Assert.False(host.IsActive("Hall"));
        Assert.True(host.IsActive("Loading"));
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
        Assert.True(op.IsDone && op.Failed);
    }
}
