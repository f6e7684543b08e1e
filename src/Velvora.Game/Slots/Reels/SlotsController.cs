using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Scene;
using Velvora.Game.Core;

namespace Velvora.Game.Slots;

/// <summary>
/// The view side of the reel engine: lays the columns out on <see cref="content"/>, scrolls every column downwards
/// frame by frame with filler symbols, lines the result up exactly on the visible rows and bounces each column to
/// rest. Generic over the symbol record, the cell view and the model; everything game-specific is an override.
/// <para>
/// Hook order of one spin: <see cref="OnBeforeStart"/>; per column (columns start 0.02 s apart and interleave)
/// <see cref="OnSlotColumnStart"/>, <see cref="OnStartAnimatorEnd"/>, <see cref="OnTargetConfirm"/> (model
/// <c>OnBeginEnd</c>, cells <c>OnSlotsBeginEnd</c>), <see cref="OnEndAnimatorStart"/>, <see cref="OnSlotColumnEnd"/>;
/// finally <see cref="OnSlotEnd"/> once the last column rests. Main thread only; time is game time.
/// </para>
/// Geometry is in layout units of the reel area, y up; row 0 is the top row.
/// </summary>
public abstract partial class SlotsController<TItem, TView, TModel> : Component
    where TItem : class, SlotsItem
    where TView : SlotsItemController<TItem>
    where TModel : Slots<TItem>
{
    // ---- designer values (set by the scene's builder) ----

    /// <summary>The reel area; the column containers become its children.</summary>
    public SceneObject content = null!;

    public float itemWidth = 253;
    public float itemHeight = 253;
    public int columnSpac;
    public int rowSpac;

    /// <summary>Length of the start animation, seconds.</summary>
    public float startAniTime = 0.2f;

    /// <summary>Offset curve of the start animation, evaluated at 0..1 (not clamped).</summary>
    public Func<float, float> startAniCurve = static _ => 0f;

    /// <summary>Amplitude of the start animation, layout units.</summary>
    public float startScale;

    public float endAniTime = 0.2f;
    public Func<float, float> endAniCurve = static _ => 0f;
    public float endScale;

    // ---- run-time state ----

    protected TModel slots = null!;
    protected SceneObject[] slotsColumns = Array.Empty<SceneObject>();
    protected TView?[][] slotsColumnsItems = Array.Empty<TView?[]>();
    protected TView?[][] slotsResultColumns = Array.Empty<TView?[]>();
    protected int[] slotsColumnNext = Array.Empty<int>();
    protected float visible;
    protected bool[] endings = Array.Empty<bool>();
    protected bool[] running = Array.Empty<bool>();

    private ColumnRun[] _runs = Array.Empty<ColumnRun>();

    /// <summary>Cells per column ring.</summary>
    public int maxColumnItemCount => 11;

    /// <summary>The model (after start-up).</summary>
    public TModel Model => slots;

    /// <summary>True while any column's run sequence is in progress.</summary>
    public bool IsAnyRunning
    {
        get
        {
            for (int i = 0; i < running.Length; i++) if (running[i]) return true;
            return false;
        }
    }

    public bool IsColumnRunning(int column) => column >= 0 && column < running.Length && running[column];

    /// <summary>Row pitch h = item height + row gap.</summary>
    protected float RowPitch => itemHeight + rowSpac;

    protected override void Start()
    {
        slots = GetSlots();
        int r = slots.GetRow(), c = slots.GetColumn();
        endings = new bool[c];
        running = new bool[c];
        visible = GetVisibleHeight();
        float w = GetContentWidth(), h = GetContentHeight();
        content.Rect.Size = new Vector2(w, h);
        InitColumnParent(w, h, r, c);
        InitAllSlots();
        _runs = new ColumnRun[c];
        for (int i = 0; i < c; i++) _runs[i] = new ColumnRun(this, i);
        slots.OnControllerStarted();
    }

    /// <summary>Sequences stop with the component; the columns count as idle again.</summary>
    protected override void OnDisable()
    {
        for (int i = 0; i < running.Length; i++) running[i] = false;
        for (int i = 0; i < _runs.Length; i++) _runs[i].Reset();
    }

    // ---- geometry ----

    public abstract TModel GetSlots();

    public virtual float GetContentWidth()
    {
        int c = slots.GetColumn();
        return itemWidth * c + columnSpac * (c - 1);
    }

    public virtual float GetContentHeight()
    {
        int r = slots.GetRow();
        return itemHeight * r + rowSpac * (r - 1);
    }

    /// <summary>How far ahead of a column fillers are placed: three rows more than the window.</summary>
    public virtual float GetVisibleHeight() => (itemHeight + rowSpac) * (slots.GetRow() + 3);

    public virtual int GetSlotsRunRate() => slots.GetSlotsRunRate();

    public virtual int GetSlotsStopRate() => slots.GetSlotsStopRate();

    public virtual float GetColumnPositionX(int column)
    {
        int k = 2 * column - slots.GetColumn() + 1;
        return (itemWidth * k + columnSpac * k) * 0.5f;
    }

    /// <summary>Centre of a grid cell in content coordinates (row 0 on top).</summary>
    public Vector2 GetSlotPosition(int row, int column)
    {
        int r = slots.GetRow(), c = slots.GetColumn();
        return new Vector2((itemWidth + columnSpac) * (2 * column - c + 1) * 0.5f, (itemHeight + rowSpac) * (r - 2 * row - 1) * 0.5f);
    }

    public TView? GetResultSlotsItemController(int row, int column)
    {
        if (row < 0 || row >= slotsResultColumns.Length) return null;
        var line = slotsResultColumns[row];
        return column >= 0 && column < line.Length ? line[column] : null;
    }

    /// <summary>The column's ring of cells, with empty slots.</summary>
    public TView?[] GetColumnAllItem(int column) => slotsColumnsItems[column];

    /// <summary>The column containers (index = column).</summary>
    public IReadOnlyList<SceneObject> Columns => slotsColumns;

    public virtual void InitColumnParent(float width, float height, int row, int column)
    {
        slotsResultColumns = new TView?[row][];
        for (int i = 0; i < row; i++) slotsResultColumns[i] = new TView?[column];
        slotsColumns = new SceneObject[column];
        slotsColumnsItems = new TView?[column][];
        slotsColumnNext = new int[column];
        float h = RowPitch;
        for (int c = 0; c < column; c++)
        {
            slotsColumnsItems[c] = new TView?[maxColumnItemCount];
            var container = new SceneObject("column" + c.ToString(System.Globalization.CultureInfo.InvariantCulture), content);
            container.Rect.SizeDelta = Vector2.Zero;
            container.Rect.LocalScale = Vector2.One;
            container.Rect.LocalPosition = new Vector2(GetColumnPositionX(c), h * (1 - row) * 0.5f);
            slotsColumns[c] = container;
        }
    }

    public virtual void InitAllSlots()
    {
        int r = slots.GetRow(), c = slots.GetColumn();
        for (int row = r - 1; row >= 0; row--)
        {
            for (int column = 0; column < c; column++)
            {
                var cell = NewSlotsItemController();
                SetSlotsItemToContent(cell, column, slots.GetSlotsItem(row, column), true, -1);
                slotsResultColumns[row][column] = cell;
            }
        }
    }

    public abstract TView NewSlotsItemController();

    /// <summary>
    /// Places <paramref name="view"/> as the column's next item (index −1 or the next index) and gives it a symbol;
    /// an index below the next one only changes the symbol of a cell already in place.
    /// </summary>
    public virtual void SetSlotsItemToContent(TView view, int column, TItem item, bool target, int index = -1)
    {
        int next = slotsColumnNext[column];
        if (next < index)
        {
            PLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SetSlotsItemToContent Error next{0} index{1}", next, index));
            return;
        }
        if (index == -1 || index == next)
        {
            var o = view.Object;
            o.SetParent(slotsColumns[column]);
            o.Rect.LocalScale = Vector2.One;
            o.Rect.LocalPosition = new Vector2(0, RowPitch * next);
            o.Name = IndexName(next);
            slotsColumnNext[column] = next + 1;
            slotsColumnsItems[column][next % maxColumnItemCount] = view;
        }
        RefreshSlotsItemOnContent(view, item, target);
    }

    public virtual void RefreshSlotsItemOnContent(TView view, TItem item, bool target)
        => view.OnSlotsItemRefresh(view.SlotsItem, item, target);

    /// <summary>
    /// Keeps fillers ahead of a moving column, up to <see cref="visible"/> above it. A slow frame moves a column
    /// several cells at once, so this places as many as the move needs (a running column at 60 fps needs one at most).
    /// </summary>
    public void OnColumnPosYChanged(int column, float y, float height)
    {
        if (!(height > 0)) return;
        int next = slotsColumnNext[column];
        if (visible - y < next * height) return;
        // The last index that belongs in place. Anything more than a ring behind it would be overwritten in this
        // same call and lies far below the window, so it is skipped rather than placed.
        int last = (int)MathF.Floor((visible - y) / height);
        if (last - next >= maxColumnItemCount) slotsColumnNext[column] = next = last - maxColumnItemCount + 1;
        var ring = slotsColumnsItems[column];
        for (; visible - y >= next * height; next++)
        {
            int slot = next % maxColumnItemCount;
            var cell = ring[slot];
            if (cell is null)
            {
                cell = NewSlotsItemController();
                ring[slot] = cell;
            }
            SetSlotsItemToContent(cell, column, slots.GetRandomSlotsItem(column, true), false, -1);
        }
    }

    /// <summary>Re-bases a column so its coordinates stay small; the picture does not change.</summary>
    public void ResetChildPosition(SceneObject container, int column)
    {
        int next = slotsColumnNext[column];
        float shift = RowPitch * maxColumnItemCount * (next / maxColumnItemCount);
        if (shift != 0)
        {
            var ring = slotsColumnsItems[column];
            for (int i = 0; i < ring.Length; i++)
            {
                var cell = ring[i];
                if (cell is null) continue;
                var p = cell.Rect.LocalPosition;
                cell.Rect.LocalPosition = new Vector2(p.X, p.Y - shift);
            }
            var cp = container.Rect.LocalPosition;
            container.Rect.LocalPosition = new Vector2(cp.X, cp.Y + shift);
        }
        slotsColumnNext[column] = next % maxColumnItemCount;
    }

    // Item names are decimal indices, each formatted once: placing a filler does not allocate, even in a spin
    // that runs for minutes while an answer is awaited.
    private static readonly string?[] s_IndexNames = IndexNames(8192, 2048);

    private static string?[] IndexNames(int size, int eager)
    {
        var a = new string?[size];
        for (int i = 0; i < eager; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    private static string IndexName(int i)
    {
        if (i < 0 || i >= s_IndexNames.Length) return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s_IndexNames[i] ??= i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
