using System.Globalization;

namespace Velvora.Game.Core;

/// <summary>Time stamps, date integers (yyyymmdd, local) and duration texts.</summary>
public static class TimeUtils
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private const int FirstRealDate = 19700102;

    /// <summary>Game time in seconds; only <see cref="UpdateGameTime"/> advances it.</summary>
    public static float s_GameTimeMills;

    /// <summary>The engine's fixed step, seconds; start-up sets it.</summary>
    public static float FixedDeltaTime = 0.02f;

    internal static void ResetForTests()
    {
        s_GameTimeMills = 0;
        FixedDeltaTime = 0.02f;
    }

    private static long UtcTicks => GameClock.Now.UtcTicks - Epoch.Ticks;

    /// <summary>Unix seconds, rounded to the nearest second (ties to even).</summary>
    public static long GetTimeStamp() => (long)Math.Round(UtcTicks / (double)TimeSpan.TicksPerSecond, MidpointRounding.ToEven);

    public static long GetUTCTimeStamp() => GetTimeStamp();

    /// <summary>Unix milliseconds, rounded to the nearest millisecond (ties to even).</summary>
    public static long GetTimeStampMills() => (long)Math.Round(UtcTicks / (double)TimeSpan.TicksPerMillisecond, MidpointRounding.ToEven);

    public static long GetUTCTimeMills() => GetTimeStampMills();

    public static void UpdateGameTime() => s_GameTimeMills += FixedDeltaTime;

    public static long GetGameTimeMills() => (long)(s_GameTimeMills * 1000);

    public static long GetGameTimestamp() => (long)s_GameTimeMills;

    public static long GetHour(long s) => s / 3600;

    public static long GetMin(long s, bool butHour = false) => (butHour ? s % 3600 : s) / 60;

    public static long GetSec(long s) => s % 60;

    /// <summary>"mm:ss"; minutes are not wrapped at an hour.</summary>
    public static string GetMinSec(long s)
        => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", s / 60, s % 60);

    /// <summary>"hh:mm:ss".</summary>
    public static string GetHourMinSec(long s)
        => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s % 3600 / 60, s % 60);

    private static DateTime LocalNow => GameClock.Now.DateTime;

    public static int GetTodayDateInt()
    {
        var n = LocalNow;
        return n.Year * 10000 + n.Month * 100 + n.Day;
    }

    public static int GetMonthInt()
    {
        var n = LocalNow;
        return n.Year * 100 + n.Month;
    }

    public static int GetTodayYear() => LocalNow.Year;

    public static int GetTodayMonth() => LocalNow.Month;

    public static int GetTodayOfMonth() => LocalNow.Day;

    /// <summary>Local midnight of the date; anything below 19700102 gives 1970-01-01. Throws for a date that names no day.</summary>
    public static DateTime GetDateTimeFromDateInt(int d)
    {
        if (d < FirstRealDate) return new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);
        return new DateTime(d / 10000, d / 100 % 100, d % 100, 0, 0, 0, DateTimeKind.Local);
    }

    public static int GetYear(int d) => d < FirstRealDate ? 1970 : d / 10000;

    public static int GetMonth(int d) => d < FirstRealDate ? 1 : d / 100 % 100;

    public static int GetDay(int d) => d < FirstRealDate ? 1 : d % 100;

    /// <summary>Sunday 0 … Saturday 6.</summary>
    public static int GetDayOfWeek(int d) => (int)GetDateTimeFromDateInt(d).DayOfWeek;

    /// <summary>Whole calendar days between two dates, never negative.</summary>
    public static int IntervalOfDateInt(int before, int after)
    {
        var seconds = Math.Abs((GetDateTimeFromDateInt(after) - GetDateTimeFromDateInt(before)).TotalSeconds);
        return (int)(seconds / 86400);
    }
}
