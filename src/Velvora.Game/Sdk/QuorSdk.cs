namespace Velvora.Game.Sdk;

/// <summary>The in-house ads-and-coupon bridge as the game uses it.</summary>
public interface QuorSdk
{
    /// <summary>Starts the coupon bridge for the logged-in player.</summary>
    void Init();

    bool IsInitialized { get; }
}

/// <summary>The bridge when no in-house SDK was started: does nothing.</summary>
public sealed class VirtualQuorSdk : QuorSdk
{
    public bool IsInitialized => false;

    public void Init() { }
}

/// <summary>Desktop in-house bridge: records that the coupon flow is ready for this player.</summary>
public sealed class QuorSdkDesktop : QuorSdk
{
    public bool IsInitialized { get; private set; }

    public void Init()
    {
        IsInitialized = true;
        SdkJournal.Write("quor", "init", new Dictionary<string, object?> { ["user_id"] = Player.LocalPlayer.GetUserId() });
    }
}
