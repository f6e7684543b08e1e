namespace Velvora.Game.Sdk;

/// <summary>Process-wide ad counters for the session summary.</summary>
public static class AdStats
{
    /// <summary>Rewarded videos watched to their end and announced to the windows.</summary>
    public static int VideosWatched { get; internal set; }

    /// <summary>Interstitials that started.</summary>
    public static int InterstitialsShown { get; internal set; }

    internal static void ResetForTests()
    {
        VideosWatched = 0;
        InterstitialsShown = 0;
    }
}
