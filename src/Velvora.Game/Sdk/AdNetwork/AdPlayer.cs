using Velvora.Engine;
using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>
/// Plays the simulated networks' ads on the game's screen, one at a time, on real time. The screen view
/// (<see cref="AdScreenView"/>) draws the current session and forwards the close button; it also drives
/// <see cref="Tick"/> every frame. Main thread only.
/// </summary>
public static class AdPlayer
{
    /// <summary>The ad on screen now, or none.</summary>
    public static AdSession? Current { get; private set; }

    /// <summary>Rewarded videos played to their end since the process started.</summary>
    public static int VideosCompleted { get; private set; }

    public static bool IsPlaying => Current is not null;

    /// <summary>True when the game runs without a window (set by the screen view from its backend).</summary>
    public static bool Unattended { get; internal set; }

    /// <summary>Starts a session; false (nothing shown) while another ad is on screen.</summary>
    internal static bool Begin(AdSession session)
    {
        if (Current is not null) return false;
        Current = session;
        AdScreenView.Ensure(RunningEngine.Current);
        return true;
    }

    /// <summary>Advances the current ad by <paramref name="realDelta"/> seconds.</summary>
    public static void Tick(float realDelta)
    {
        var s = Current;
        if (s is null) return;
        s.Elapsed += realDelta;
        if (s.Kind == AdKind.RewardedVideo && !s.Completed && s.Elapsed >= s.Duration)
        {
            s.Completed = true;
            VideosCompleted++;
            s.OnCompleted.IInvoke();
        }
        if (!(AdNetworkSettings.Current.AutoClose ?? Unattended) || Current != s) return;
        if (s.Completed || (s.Kind == AdKind.Interstitial && s.Elapsed >= s.Duration)) Close();
    }

    /// <summary>The player closes the ad (close button, skip, Escape). A video closed early earns nothing.</summary>
    public static void Close()
    {
        var s = Current;
        if (s is null) return;
        Current = null;
        s.Closed = true;
        s.OnClosed.IInvoke(s);
    }

    internal static void ResetForTests()
    {
        Current = null;
        VideosCompleted = 0;
        Unattended = false;
    }
}
