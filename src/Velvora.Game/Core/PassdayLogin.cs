using Velvora.Game.Net;
using Velvora.Game.Player;

namespace Velvora.Game.Core;

/// <summary>Logs in again at each day boundary the configuration lists (server clock).</summary>
public static class PassdayLogin
{
    private static bool s_running;
    private static long s_nextBoundary = -1;
    private static bool s_pending;

    public static bool IsRunning => s_running;

    public static void StartLoop()
    {
        s_running = true;
        s_nextBoundary = LocalPlayer.GetServerTodayEndTime();
    }

    /// <summary>Every frame, main thread.</summary>
    public static void Tick()
    {
        if (!s_running || s_pending || s_nextBoundary < 0) return;
        if (LocalPlayer.GetTimestamp() < s_nextBoundary) return;
        s_pending = true;
        ApiManager.PassDayLogin(_ =>
        {
            s_pending = false;
            s_nextBoundary = LocalPlayer.GetServerTodayEndTime();
        });
    }

    internal static void ResetForTests()
    {
        s_running = false;
        s_pending = false;
        s_nextBoundary = -1;
    }
}
