/*
 * Works out the number of lives and the wait for the next one from a clock record and a server
 * time, with no timer or stored count. Both results first pick the clock in force through
 * GetValidLifeBeanData and then turn elapsed seconds into whole lives through Counted. The
 * overloads without an argument use GetTimestamp; pass one explicit time when several results must
 * agree.
 */
using Link;

namespace Velvora.Game.Player;

public static partial class LocalPlayer
{
    /// <summary>The lives clock in force at <paramref name="now"/>: the latest started conversion, else the base clock.</summary>
    public static LifeBeanData? GetValidLifeBeanData(long now)
    {
        if (Life is null) return null;
        LifeBeanConvert? picked = null;
        if (Life.convert is not null)
        {
            foreach (var c in Life.convert)
            {
                // Conversions without a positive time or still in the future are skipped; of two
                // with the same time the first in the list wins.
                if (c is null || c.time <= 0 || c.time > now) continue;
                if (picked is null || c.time > picked.time) picked = c;
            }
        }
        // A picked conversion that carries no clock also falls back to the base clock.
        return picked?.life ?? Life.life;
    }

    public static LifeBeanData? GetValidLifeBeanData() => GetValidLifeBeanData(GetTimestamp());

    /// <summary>Seconds per life; int.MaxValue when lives do not refill.</summary>
    public static int GetLifeCd(long now)
    {
        var clock = GetValidLifeBeanData(now);
        return clock is null || clock.cd == 0 ? int.MaxValue : clock.cd;
    }

    public static int GetLifeCd() => GetLifeCd(GetTimestamp());

    public static int GetLife() => GetLife(GetTimestamp());

    public static int GetLife(long now)
    {
        var clock = GetValidLifeBeanData(now);
        if (clock is null) return 0;
        int counted = Counted(clock, now);
        // The cap applies to refilled lives only and extra is added afterwards, so the result can
        // exceed MaxLife: with a cap of 5, 9 counted and 2 extra it is 7. A negative extra cannot
        // take it below 0.
        return Math.Max(0, Math.Min(MaxLife, counted) + clock.extra);
    }

    public static long GetNextLifeTime() => GetNextLifeTime(GetTimestamp());

    public static long GetNextLifeTime(long now)
    {
        var clock = GetValidLifeBeanData(now);
        if (clock is null) return 0;
        long c = clock.cd;
        long counted = Counted(clock, now);
        // The next life falls one cd after those already counted. With timestamp 1000, cd 300 and
        // now 1700, 2 lives are counted and the wait is 1000 + 300 + 600 - 1700 = 200. The result
        // is held between 0 and cd, so a clock with cd 0 gives 0, and a full set of lives does not
        // stop the wait.
        long wait = Math.Max(0, clock.timestamp + c + c * counted - now);
        return Math.Min(wait, c);
    }

    // Single precision, as the lives clock has always been counted.
    private static int Counted(LifeBeanData clock, long now)
    {
        float cd = clock.cd == 0 ? int.MaxValue : clock.cd;
        // Floor rounds downwards, so a time before the clock's start counts as -1 or less, not 0.
        // The bounds below keep the cast to int within range.
        float v = MathF.Floor((now - clock.timestamp) / cd);
        if (float.IsNaN(v)) return 0;
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)v;
    }
}
