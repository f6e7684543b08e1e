namespace Velvora.Game.Slots;

/// <summary>
/// The model side of the reel engine: supplies result and filler symbols and hears every reel hook.
/// The hooks run on the main thread from the reel sequences, in the order documented on
/// <see cref="SlotsController{TItem, TView, TModel}"/>. The base does nothing; a game overrides what it needs.
/// </summary>
public abstract class Slots<T> where T : class, SlotsItem
{
    /// <summary>The grid, [row][column], row 0 on top; built by the derived model in <see cref="Init"/>.</summary>
    protected T[][] slots = Array.Empty<T[]>();

    protected Slots()
    {
        // Derived field initialisers have run by now, so the override can build its grid here.
#pragma warning disable CA2214
        Init();
#pragma warning restore CA2214
    }

    /// <summary>Runs once while the model is created.</summary>
    protected virtual void Init() { }

    /// <summary>Once, when the controller has laid the reels out.</summary>
    public virtual void OnControllerStarted() { }

    /// <summary>Scroll speed while running, layout units per second.</summary>
    public virtual int GetSlotsRunRate() => 2400;

    /// <summary>Scroll speed while stopping, layout units per second.</summary>
    public virtual int GetSlotsStopRate() => 2400;

    /// <summary>The result symbol of a cell.</summary>
    public abstract T GetSlotsItem(int row, int column);

    /// <summary>A filler symbol for <paramref name="column"/>.</summary>
    public abstract T GetRandomSlotsItem(int column, bool recycle = true);

    public abstract int GetRow();

    public abstract int GetColumn();

    /// <summary>A spin is about to start (before any column moves).</summary>
    public virtual void OnBeforeStart() { }

    /// <summary>The column begins its run (after its start delay).</summary>
    public virtual void OnStarted(int column) { }

    public virtual void OnStartAnimatorEnd(int column) { }

    /// <summary>The column's result has been placed and it begins to stop.</summary>
    public virtual void OnBeginEnd(int column) { }

    /// <summary>The column reached its target and starts to settle.</summary>
    public virtual void OnEndAnimatorStart(int column) { }

    /// <summary>The column has come to rest.</summary>
    public virtual void OnEnded(int column) { }

    /// <summary>All columns have come to rest.</summary>
    public virtual void OnEnded() { }
}
