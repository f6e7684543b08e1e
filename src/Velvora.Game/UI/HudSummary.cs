using Velvora.Game.Sdk;

namespace Velvora.Game.UI;

/// <summary>The HUD's and the ad layer's figures for the session summary.</summary>
public static class HudSummary
{
    /// <summary>"videos_watched", "windows_opened", "hud_mismatches" and "hud_checks".</summary>
    public static Dictionary<string, object> Fields() => new()
    {
        ["videos_watched"] = AdStats.VideosWatched,
        ["windows_opened"] = UIBase.TotalOpened,
        ["hud_mismatches"] = UIController.HudMismatches,
        ["hud_checks"] = UIController.HudChecks,
    };
}
