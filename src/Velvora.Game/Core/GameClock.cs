namespace Velvora.Game.Core;

/// <summary>
/// The device clock as the game sees it. Start-up points it at the engine's clock; tests replace it.
/// The returned value carries the local offset, so its date part is the local date.
/// </summary>
public static class GameClock
{
    private static Func<DateTimeOffset> s_now = static () => TimeProvider.System.GetLocalNow();

    public static DateTimeOffset Now => s_now();

    /// <summary>Replaces the clock; null restores the system clock.</summary>
    public static void Set(Func<DateTimeOffset>? now) => s_now = now ?? (static () => TimeProvider.System.GetLocalNow());
}
