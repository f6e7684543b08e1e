using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Game.Core;

namespace Velvora.Game.Slots;

/// <summary>
/// The machine's reel controller: fixes the reel width, makes cells from <see cref="itemTemplate"/>, gives each
/// cell its sprite, and paces the stop of the columns with a per-column ending clock (game time).
/// </summary>
public class LinkSlotsController : SlotsController<LinkSlotsItem, LinkSlotsItemController, LinkSlots>
{
    public const float ContentWidth = 1500;

    /// <summary>The cell template; every new cell is a copy of it.</summary>
    public ObjectTemplate? itemTemplate;

    /// <summary>A paced stop is in progress.</summary>
    public bool ending;

    /// <summary>Seconds until each column is told to stop; 0 = not scheduled.</summary>
    public float[]? endingTime;

    private LinkSlots? _model;

    /// <summary>Raised when every column has come to rest.</summary>
    public event Action? AllStopped;

    protected override void Start()
    {
        base.Start();
        endingTime = new float[slots.GetColumn()];
    }

    public override LinkSlots GetSlots() => _model ??= new LinkSlots();

    public override float GetContentWidth() => ContentWidth;

    public override LinkSlotsItemController NewSlotsItemController()
    {
        var template = itemTemplate ?? throw new InvalidOperationException("The reel controller has no cell template.");
        var o = template.Instantiate(content);
        return o.GetComponent<LinkSlotsItemController>() ?? throw new InvalidOperationException("The cell template has no LinkSlotsItemController.");
    }

    public override void RefreshSlotsItemOnContent(LinkSlotsItemController cell, LinkSlotsItem item, bool target)
    {
        base.RefreshSlotsItemOnContent(cell, item, target);
        if (cell.icon is not { } icon) return;
        var sprites = GameManager.Instance?.GetSpriteManager();
        // A scrolling filler shows its motion-blurred picture where there is one; the shader blurs the rest.
        if (cell.Blurred && sprites?.GetSlotsBlurSprite(item.Symbol) is { } blurred)
        {
            icon.Sprite = blurred;
            icon.Material = MaterialKind.None;
        }
        else
        {
            icon.Sprite = sprites?.GetSlotsSprite(item.Symbol);
        }
        icon.SetNativeSize();
    }

    protected override void Update()
    {
        if (!ending || endingTime is null) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < endingTime.Length; i++)
        {
            if (endingTime[i] <= 0) continue;
            endingTime[i] -= dt;
            if (endingTime[i] <= 0) SetEnding(i);
        }
    }

    public override void OnSlotEnd()
    {
        base.OnSlotEnd();
        ending = false;
        AllStopped?.Invoke();
    }

    /// <summary>
    /// Without <paramref name="delayed"/> every column stops now; with it the columns stop 0.40–0.59 s apart,
    /// the first one 0.40–0.59 s after the request.
    /// </summary>
    public override void StopSlots(bool delayed = false)
    {
        ending = delayed && endingTime is not null;
        if (!ending)
        {
            if (endingTime is not null) Array.Clear(endingTime);
            base.StopSlots(delayed);
            return;
        }
        float t = 0;
        for (int i = 0; i < endingTime!.Length; i++)
        {
            t += RandomTool.Get(40, 60) / 100f;
            endingTime[i] = t;
        }
    }

    /// <summary>Free-spin anticipation: the columns after <paramref name="column"/> wait 1.50–2.29 s longer.</summary>
    public override void DelayStopSlots(int column)
    {
        if (!ending || endingTime is null) return;
        float d = RandomTool.Get(150, 230) / 100f;
        for (int i = column + 1; i < endingTime.Length; i++)
            if (endingTime[i] > 0) endingTime[i] += d;
    }

    public override void StopSlotsImmediate(int column)
    {
        if (endingTime is not null) endingTime[column] = 0;
        SetEnding(column);
    }

    /// <summary>The cells of every column ring (lock overlays are not among them).</summary>
    public IEnumerable<LinkSlotsItemController> AllCells()
    {
        for (int c = 0; c < slotsColumnsItems.Length; c++)
            foreach (var cell in slotsColumnsItems[c])
                if (cell is not null) yield return cell;
    }
}
