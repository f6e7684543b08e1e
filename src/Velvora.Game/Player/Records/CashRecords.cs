namespace Link;

public class CashItemInfo
{
    public int cash_id;
    /// <summary>1 = listed.</summary>
    public int show;
    public string? condition;
    public int real;
    public int need;
    /// <summary>0 requirements not met, 1 may apply, 2 or more already applied today.</summary>
    public int status;
    public string? desc;
}

public class CashConfigBean
{
    public int id;
    public string? name;
    public int out_type;
    public float out_amount;
    /// <summary>1 paid with money, otherwise chips.</summary>
    public int in_type;
    public float in_amount;
    public int amount;
    public int rank;
    public string? currency;
    public int exchange_all;
    public string? icon;
}

public class CashHistory
{
    public int id;
    public long user_id;
    public string? cash_id;
    public int freeze_type;
    public float freeze_amount;
    public string? address;
    /// <summary>3 done, 4 failed, otherwise pending.</summary>
    public int status;
    public string? created_at;
    public string? updated_at;
    public string? currency;
    public string? name;
    public float out_amount;
}
