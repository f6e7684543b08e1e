using Link;
using Velvora.Engine.Components;

namespace Velvora.Game.Slots;

/// <summary>The free-spin end celebration that leads to the free-spin result window.</summary>
public class FreeSpinAnimator : Component
{
    public void ShowFreeSpinEnded(FreeSpinInfo info) { }
}
