using Link;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>A random source whose integer draws the test decides.</summary>
public sealed class ScriptedRandom(Func<int, int, int> next) : Random
{
    public override int Next(int minValue, int maxValue) => next(minValue, maxValue);
    public override int Next(int maxValue) => next(0, maxValue);
}

/// <summary>The slot scene's HUD and windows built by the game's own builder, over a known player.</summary>
public abstract class HudFixture : EngineTest
{
    protected const long Epoch = 1_750_000_000;
    protected UIController Hud = null!;

    protected HudFixture()
    {
        // The device clock follows the engine's virtual clock.
        GameClock.Set(() => DateTimeOffset.FromUnixTimeSeconds(Epoch).AddSeconds(Engine.Time.RealTime));
        LocalPlayer.LoginBean = new LoginBean { user_id = 42, country = "US" };
        LocalPlayer.Balance = new Balance { money = 12.5f, chips = 3000 };
        LocalPlayer.MaxLife = 5;
        SetLives(5);
    }

    protected static void SetLives(int lives)
        => LocalPlayer.Life = new LifeBean { life = new LifeBeanData { timestamp = LocalPlayer.GetTimestamp(), cd = 600, extra = lives } };

    protected void StartHud()
    {
        Load((scene, engine) =>
        {
            var bg = HudBuilder.BuildBackground(scene, engine);
            Hud = HudBuilder.BuildHud(scene, engine, bg);
            HudBuilder.BuildWindows(scene, engine, Hud);
        });
        Frames(1);
    }

    protected static bool Active(Velvora.Engine.Scene.SceneObject? o) => o is { ActiveInHierarchy: true };
}
