namespace Link;

/// <summary>Reward kind used in records and balance updates.</summary>
public enum Goods
{
    Money = 1,
    Chips = 2,
    Life = 4,
}
