using Velvora.Engine.Components;

namespace Velvora.Game.Slots;

/// <summary>A won money amount popping up and flying to the HUD.</summary>
public class MoneyAnimator : Component
{
    public void Show(double amount) { }
}
