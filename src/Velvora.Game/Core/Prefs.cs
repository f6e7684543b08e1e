namespace Velvora.Game.Core;

/// <summary>The game's preferences; every key of the game is named here.</summary>
public static class Prefs
{
    public const string LocalSetting = "local_setting";
    public const string LocalAdState = "local_adstate";
    public const string AppLanguage = "app_language";
    public const string PlayerAuth = "player_auth";
    public const string PlayerUdid = "player_udid";
    public const string DevicePerformance = "device_performance";

    /// <summary>The backing store; start-up sets the engine's persistent one.</summary>
    public static IPrefsStore Store { get; set; } = new MemoryPrefsStore();
}
