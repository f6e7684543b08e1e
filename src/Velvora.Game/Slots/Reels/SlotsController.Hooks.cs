/*
 * Carries each stage of a spin from the column runs to the model first and then, for most stages,
 * to the cells in the rings. StartSlots launches one run per column, and the runs call these hooks
 * as they change phase. SetEnding and StopSlots only raise flags that a run polls before it
 * confirms its target. The last column to rest triggers OnSlotEnd.
 */
namespace Velvora.Game.Slots;

public abstract partial class SlotsController<TItem, TView, TModel>
{
    public virtual void OnBeforeStart()
    {
        slots.OnBeforeStart();
        for (int c = 0; c < slotsColumnsItems.Length; c++)
        {
            var ring = slotsColumnsItems[c];
            for (int i = 0; i < ring.Length; i++) ring[i]?.OnSlotsBeforeStart();
        }
    }

    public virtual void OnSlotColumnStart(int column)
    {
        slots.OnStarted(column);
        var ring = slotsColumnsItems[column];
        for (int i = 0; i < ring.Length; i++) ring[i]?.OnSlotsStarted(column);
    }

    public virtual void OnStartAnimatorEnd(int column) => slots.OnStartAnimatorEnd(column);

    /// <summary>Writes the result symbols on the indices that land on the window's rows (bottom row first).</summary>
    public virtual void OnTargetConfirm(int column, int rowTotal, int next, float height)
    {
        int n = Math.Abs(next);
        var ring = slotsColumnsItems[column];
        for (int j = 1; j <= rowTotal; j++)
        {
            int row = rowTotal - j;
            // Must agree with the stop target in ColumnRun.Confirm. With 3 rows and next = -5, n
            // is 5, so rows 2, 1, 0 take indices 7, 8, 9; the column stops at -8 pitches, which
            // centres index 8.
            int index = n + rowTotal / 2 + j;
            int slot = index % maxColumnItemCount;
            var cell = ring[slot];
            if (cell is null)
            {
                cell = NewSlotsItemController();
                ring[slot] = cell;
            }
            SetSlotsItemToContent(cell, column, slots.GetSlotsItem(row, column), true, index);
            slotsResultColumns[row][column] = cell;
        }
        slots.OnBeginEnd(column);
        for (int i = 0; i < ring.Length; i++) ring[i]?.OnSlotsBeginEnd(column);
    }

    public virtual void OnEndAnimatorStart(int column) => slots.OnEndAnimatorStart(column);

    public virtual void OnSlotColumnEnd(int column)
    {
        slots.OnEnded(column);
        var ring = slotsColumnsItems[column];
        for (int i = 0; i < ring.Length; i++) ring[i]?.OnSlotsEnded(column);
        // The run clears its own flag before calling here, so only the last column to finish gets
        // past this check.
        for (int c = 0; c < running.Length; c++) if (running[c]) return;
        OnSlotEnd();
    }

    public virtual void OnSlotEnd()
    {
        slots.OnEnded();
        for (int c = 0; c < slotsColumnsItems.Length; c++)
        {
            var ring = slotsColumnsItems[c];
            for (int i = 0; i < ring.Length; i++) ring[i]?.OnSlotsEnded();
        }
    }

    /// <summary>Starts every column, 0.02 s apart; a column that is still running keeps its current run.</summary>
    public virtual void StartSlots()
    {
        OnBeforeStart();
        int c = slots.GetColumn();
        for (int i = 0; i < c; i++) StartSequence(RunSlots(i, 0.02f * i));
    }

    public virtual void SetEnding(int column) => endings[column] = true;

    /// <summary>Asks every column to stop; <paramref name="delayed"/> means nothing here.</summary>
    public virtual void StopSlots(bool delayed = false)
    {
        // A run clears its flag once its start delay is over, so a stop counts only from then on.
        for (int i = 0; i < endings.Length; i++) endings[i] = true;
    }

    public virtual void DelayStopSlots(int column) { }

    public virtual void StopSlotsImmediate(int column) { }
}
