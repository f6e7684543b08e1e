/*
 * Holds the life cap, line settings and clock records; LocalPlayer computes the current lives from
 * the clocks.
 */
namespace Link;

public class LifeConfig
{
    public int max;
}

public class LinesConfig
{
    [JsonRename("default")]
    public Dictionary<string, string>? configs;
}

/// <summary>The lives clock.</summary>
public class LifeBeanData
{
    public long timestamp;
    /// <summary>Seconds per life; 0 = lives do not refill.</summary>
    public int cd;
    /// <summary>
    /// Added after the cap, so it can lift lives above the maximum.
    /// </summary>
    public int extra;
}

public class LifeBeanConvert
{
    /// <summary>
    /// Server second from which this clock applies; 0 or less disables the entry.
    /// </summary>
    public long time;
    public LifeBeanData? life;
}

public class LifeBean
{
    public LifeBeanData? life;
    public int life_ad_times_left;
    public int free_life_times;
    public List<LifeBeanConvert?>? convert;
}
