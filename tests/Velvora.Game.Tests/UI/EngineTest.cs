/*
 * Runs the game on a headless engine for UI tests to build on. The constructor fixes the random
 * source and the ad settings, creates the host and runs one frame, so a derived constructor
 * already finds a running engine. Tests then load a scene from a builder and move virtual time on
 * in steps of Step.
 */
using Velvora.Engine;
using Velvora.Engine.Headless;
using Velvora.Engine.Resources;
using Velvora.Engine.SceneManagement;
using Velvora.Game.Core;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>A fresh game state on a headless engine with the generated assets; 60 frames per virtual second.</summary>
public abstract class EngineTest : GameStateTest
{
    protected const float Step = 1f / 60f;
    protected readonly HeadlessHost Host;

    protected EngineTest()
    {
        // A fixed seed makes the game's draws repeat from run to run.
        RandomTool.Source = new Random(1234);
        AdNetworkSettings.Current = new AdNetworkSettings
        {
            Fill = AdFill.Always,
            InHouseFill = AdFill.Never,
            LoadSeconds = 1,
            InitSeconds = 0.5f,
            Seed = 7,
            AutoClose = false,
        };
        SdkInit.ResetForTests(new SimulatedQuorAds());
        Host = new HeadlessHost(AssetRoot.Find(), Step);
        Host.Frame();
    }

    protected GameEngine Engine => Host.Engine;

    /// <summary>Builds and loads a scene from <paramref name="build"/>.</summary>
    protected Scene Load(Action<Scene, GameEngine> build, string name = "TestScene")
    {
        // Registering comes first, because Load finds the scene by its name.
        Engine.Scenes.Register(name, build);
        return Engine.Scenes.Load(name)!;
    }

    protected void Seconds(float s) => Host.RunSeconds(s);

    protected void Frames(int n) => Host.RunFrames(n);

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }
}
