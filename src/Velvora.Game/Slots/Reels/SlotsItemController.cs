using Velvora.Engine.Components;

namespace Velvora.Game.Slots;

/// <summary>
/// The view of one reel cell. The reel engine tells it when its column starts, when it gets a symbol and when its
/// column stops; derived views add the look. Hooks run on the main thread from the reel sequences.
/// </summary>
public abstract class SlotsItemController<T> : Component where T : class, SlotsItem
{
    /// <summary>The symbol shown now; none before the first refresh.</summary>
    public T? SlotsItem { get; protected set; }

    /// <summary>True while the cell shows a symbol of the result grid, false while it shows a filler.</summary>
    public bool Target { get; protected set; }

    public virtual void OnSlotsBeforeStart() { }

    public virtual void OnSlotsStarted(int column) => Target = false;

    public virtual void OnSlotsItemRefresh(T? old, T item, bool target)
    {
        SlotsItem = item;
        Target = target;
    }

    public virtual void OnSlotsBeginEnd(int column) { }

    public virtual void OnSlotsEnded(int column) { }

    public virtual void OnSlotsEnded() { }
}
