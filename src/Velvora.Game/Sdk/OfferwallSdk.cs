namespace Velvora.Game.Sdk;

/// <summary>Local offerwall service: remembers the player it was started for.</summary>
public static class OfferwallSdk
{
    public static string? UserId { get; private set; }

    public static void Init(string userId)
    {
        UserId = userId;
        SdkJournal.Write("offerwall", "init", new Dictionary<string, object?> { ["user_id"] = userId });
    }
}
