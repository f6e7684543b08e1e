namespace Velvora.Game.Sdk;

/// <summary>Local offerwall service: started for the logged-in player; shows its panel through the HUD.</summary>
public static class OfferwallSdk
{
    public static string? UserId { get; private set; }

    public static bool isInit => UserId is not null;

    /// <summary>Opens the offerwall panel; true when it was shown. Set by the HUD of the slot scene.</summary>
    public static Func<bool>? Presenter { get; set; }

    public static void Init(string userId)
    {
        if (isInit) return;
        UserId = userId;
        SdkJournal.Write("offerwall", "init", new Dictionary<string, object?> { ["user_id"] = userId });
    }

    /// <summary>Shows the offerwall when the service is started and can show it; false otherwise.</summary>
    public static bool ShowOfferwall()
    {
        if (!isInit || Presenter is not { } show) return false;
        bool shown = show();
        if (shown) SdkJournal.Write("offerwall", "show");
        return shown;
    }

    internal static void ResetForTests()
    {
        UserId = null;
        Presenter = null;
    }
}
