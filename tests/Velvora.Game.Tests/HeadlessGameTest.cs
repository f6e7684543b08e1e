using Velvora.Engine;
using Velvora.Engine.Headless;
using Velvora.Engine.Resources;

namespace Velvora.Game.Tests;

/// <summary>
/// A fresh process's game state on a headless engine with the repository's assets and a fixed frame step. Tests
/// drive it frame by frame; nothing waits on the wall clock unless a real transfer is involved.
/// </summary>
public abstract class HeadlessGameTest : GameStateTest
{
    protected readonly HeadlessHost Host;

    protected HeadlessGameTest(float step = 1f / 60f)
    {
        Host = new HeadlessHost(AssetRoot.Find(), step);
    }

    protected GameEngine Engine => Host.Engine;

    protected void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs frames until <paramref name="condition"/> holds, sleeping a little between frames so real transfers can land.</summary>
    protected bool FramesUntil(Func<bool> condition, double wallSeconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Host.Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    public override void Dispose()
    {
        TearDown(Host);
        base.Dispose();
    }

    /// <summary>
    /// Destroys every scene object of <paramref name="host"/> before it goes, so components that keep a static
    /// instance (the slot scene's root, the toast, the runner) let go of it and no later test sees them.
    /// </summary>
    internal static void TearDown(HeadlessHost host)
    {
        var scenes = host.Engine.Scenes;
        for (int i = scenes.Loaded.Count - 1; i >= 0; i--) scenes.Unload(scenes.Loaded[i]);
        var kept = scenes.Persistent.Roots;
        for (int i = kept.Count - 1; i >= 0; i--) kept[i].Destroy();
        host.Dispose();
    }
}
