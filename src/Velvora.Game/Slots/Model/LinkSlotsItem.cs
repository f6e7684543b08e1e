namespace Velvora.Game.Slots;

/// <summary>The symbol record shown by one reel cell. Records are recycled through <see cref="LinkSlotsItemPool"/>.</summary>
public sealed class LinkSlotsItem : SlotsItem
{
    public SlotsSymbol Symbol;

    /// <summary>The record may go back to the pool when a cell drops it.</summary>
    public bool Recycle;

    public bool IsMoneySymbol() => Symbol == SlotsSymbol.DOLLAR;

    public bool IsBonusSymbol() => Symbol == SlotsSymbol.BONUS;

    public bool IsFreeSpinSymbol() => Symbol == SlotsSymbol.FREESPINS;

    public bool IsLinkSymbol() => Symbol.IsLink();

    public int GetChipsReward() => Symbol.ChipsReward();

    public bool HasMoneyReward() => Symbol.IsMoneyLink();

    public float GetMoneyReward() => Symbol.MoneyReward();

    public override string ToString() => "symbol=" + Symbol.Name();
}
