namespace Link;

/// <summary>One step of a kept round as the server answered it.</summary>
public class RoundStepBean
{
    /// <summary>"spin", "free_spin", "respin", "free_spin_double", "free_spin_end", "link_more", "link_end", "bonus_pick", "bonus_more", "bonus_end".</summary>
    public string? kind;
    public long time;
    /// <summary>The round status after the step.</summary>
    public int status;
    public long chips;
    public double money;
    public List<List<SlotsItemBean>>? slots;
    public List<HitBean>? hits;
    public FreeSpinInfo? free_spin_info;
    public LinkInfo? link_info;
    public BonusInfo? bonus_info;
}

public class RoundBean
{
    public long id;
    /// <summary>Server Unix seconds of the round's first step.</summary>
    public long started;
    public bool finished;
    public long chips;
    public double money;
    public List<RoundStepBean>? steps;
}

/// <summary>Answer of the round-history read: the newest round first.</summary>
public class RoundHistoryBean
{
    public List<RoundBean>? rounds;
}
