namespace Velvora.Game.UI;

/// <summary>A shop window the game has no shop for: nothing opens it and its operations do nothing.</summary>
public sealed class Stock : UIBase
{
    public void Close() { }

    public void OnBuyClicked() { }

    public void RefreshCard() { }
}
