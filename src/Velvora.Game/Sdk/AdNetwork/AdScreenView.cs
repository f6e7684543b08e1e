using Velvora.Engine;
using Velvora.Engine.Components;

namespace Velvora.Game.Sdk;

/// <summary>Shows the ad on screen over everything and drives <see cref="AdPlayer"/> on real time.</summary>
public sealed class AdScreenView : Component
{
    public const string ObjectName = "AdvertisingManager";

    /// <summary>Makes the view in the engine's kept-across-scenes layer unless it exists.</summary>
    public static void Ensure(GameEngine? engine)
    {
        if (engine is null) return;
        var persistent = engine.Scenes.Persistent;
        var existing = persistent.Find(ObjectName);
        if (existing?.GetComponent<AdScreenView>() is not null) return;
        var o = persistent.CreateObject(ObjectName);
        o.AddComponent<AdScreenView>();
    }

    protected override void Update() => AdPlayer.Tick(Time.RealDeltaTime);
}
