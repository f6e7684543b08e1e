using System.Globalization;
using Link;
using Velvora.Game.Net;

namespace Velvora.Game.Player;

/// <summary>
/// This session's figures for the session panel and the play reminders: time played on the game clock, spins, what
/// the machine paid, videos watched. Kept in memory only, so every start of the game begins at zero. Main thread.
/// </summary>
public static class SessionFigures
{
    public static double SecondsPlayed { get; private set; }
    public static int Spins { get; private set; }
    public static long ChipsWon { get; private set; }
    public static decimal MoneyWon { get; private set; }
    public static int VideosWatched { get; private set; }

    // The answers that carry what a round paid: spins and every feature step.
    private static readonly HashSet<string> RoundPaths = new(StringComparer.Ordinal)
    {
        SlotsService.SlotsPlay, SlotsService.FreeSpinEndPath, SlotsService.FreeSpinAdPath, SlotsService.LinkAdPath,
        SlotsService.LinkEndPath, SlotsService.BonusPlayPath, SlotsService.BonusAdPath, SlotsService.BonusEndPath,
    };

    public static void AddPlayTime(double seconds)
    {
        if (seconds > 0 && double.IsFinite(seconds)) SecondsPlayed += seconds;
    }

    public static void CountVideo() => VideosWatched++;

    /// <summary>Counts an applied answer of <paramref name="path"/>.</summary>
    public static void Record(string path, SlotsBean bean)
    {
        if (!RoundPaths.Contains(path)) return;
        if (path == SlotsService.SlotsPlay) Spins++;
        if (bean.rewards is not { } rewards) return;
        if (rewards.TryGetValue("2", out var c) && long.TryParse(c, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var chips) && chips > 0)
            ChipsWon += chips;
        if (rewards.TryGetValue("1", out var m) && decimal.TryParse(m, NumberStyles.Number, CultureInfo.InvariantCulture, out var money) && money > 0)
            MoneyWon += money;
    }

    /// <summary>The callback of a typed call, with the answer counted first when it is one of a round's.</summary>
    public static Action<T?>? Watch<T>(string path, Action<T?>? callback)
    {
        if (typeof(T) != typeof(SlotsBean) || !RoundPaths.Contains(path)) return callback;
        return bean =>
        {
            if (bean is SlotsBean b) Record(path, b);
            callback?.Invoke(bean);
        };
    }

    /// <summary>"1 h 05 min" / "12 min" / "45 s".</summary>
    public static string FormatDuration(double seconds)
    {
        var total = (long)Math.Max(0, seconds);
        if (total < 60) return total.ToString(CultureInfo.InvariantCulture) + " s";
        var minutes = total / 60;
        if (minutes < 60) return minutes.ToString(CultureInfo.InvariantCulture) + " min";
        return string.Format(CultureInfo.InvariantCulture, "{0} h {1:00} min", minutes / 60, minutes % 60);
    }

    public static void Reset()
    {
        SecondsPlayed = 0;
        Spins = 0;
        ChipsWon = 0;
        MoneyWon = 0;
        VideosWatched = 0;
    }
}
