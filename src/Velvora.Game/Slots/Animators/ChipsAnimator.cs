using Velvora.Engine.Components;

namespace Velvora.Game.Slots;

/// <summary>A won chips amount popping up and flying to the HUD; the burst grows with the amount.</summary>
public class ChipsAnimator : Component
{
    public void Show(double am) { }
}
