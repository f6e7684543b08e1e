/*
 * Sets up a main scene, an additive popup, an object kept across loads and a scene whose load is
 * held back, then checks how Dispose takes them all down. Component callbacks and the ShuttingDown
 * event go into one list, so their order can be compared.
 */
using Velvora.Engine.Components;
using Velvora.Engine.Headless;
using Velvora.Engine.SceneManagement;

namespace Velvora.Engine.Tests;

public class HeadlessHostTests
{
    /// <summary>A component that must exist once, as game managers are.</summary>
    private sealed class Single : Component
    {
        public static Single? Instance;
        protected override void Awake() => Instance = this;
        /// <summary>
        /// Clears the field only while it still refers to this component, so that destroying an
        /// older one cannot wipe out a newer one.
        /// </summary>
        protected override void OnDestroy() { if (Instance == this) Instance = null; }
    }

    [Fact]
    public void Dispose_destroys_every_scene_then_shuts_the_engine_down()
    {
        var log = new List<string>();
        var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        scenes.Register("Main", (s, _) =>
        {
            var o = s.CreateObject("Main");
            o.AddComponent(new Recorder { Log = log, Id = "main" });
            o.AddComponent<Single>();
        });
        scenes.Register("Popup", (s, _) => s.CreateObject("Popup").AddComponent(new Recorder { Log = log, Id = "popup" }));
        scenes.Register("Held", (s, _) => s.CreateObject("Held"));
        scenes.Load("Main");
        scenes.Load("Popup", LoadSceneMode.Additive);
        var kept = scenes.Active!.CreateObject("Toast");
        kept.AddComponent(new Recorder { Log = log, Id = "kept" });
        scenes.KeepAcrossLoads(kept);
        // The load stays pending, yet its scene is built within the three frames. Dispose
        // therefore has to destroy heldRoot as well as cancel the load.
        var held = scenes.LoadAsync("Held", allowActivation: false);
        host.RunFrames(3);
        var heldRoot = held.Scene!.Roots[0];
        host.Engine.ShuttingDown += () => log.Add("shutdown");
        Assert.Same(Single.Instance, scenes.Active.Roots[0].GetComponent<Single>());

        host.Dispose();
        // The second call must add nothing, or the list compared below would be longer.
        host.Dispose();

        Assert.Null(Single.Instance);
        // The popup, loaded last, goes first, then the main scene, then the kept object, and the
        // event comes after them all.
        Assert.Equal(
            ["popup:OnDisable", "popup:OnDestroy", "main:OnDisable", "main:OnDestroy", "kept:OnDisable", "kept:OnDestroy", "shutdown"],
            log.Where(s => s.EndsWith(":OnDisable") || s.EndsWith(":OnDestroy") || s == "shutdown"));
        Assert.Empty(scenes.Loaded);
        Assert.Empty(scenes.Persistent.Roots);
        Assert.True(kept.IsDestroyed && heldRoot.IsDestroyed && held.IsCancelled);
        Assert.True(host.Engine.IsShutDown);
        Assert.False(host.Window.IsOpen);
    }
}
