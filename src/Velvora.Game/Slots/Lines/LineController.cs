using System.Numerics;
using Link;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Rendering;
using Velvora.Engine.Scene;
using Velvora.Game.Core;
using Velvora.Game.Presentation;

namespace Velvora.Game.Slots;

/// <summary>
/// The win display after the reels stop: each winning line of the server's hits as a polyline through its cells,
/// the winning cells lit with their effects and the others dimmed; several hits cycle (all together, then each
/// alone for 2 s), a single hit is redrawn every 2 s. Its object shares origin and axes with the reel content.
/// Decides nothing about wins. Main thread only; the clocks are game time.
/// </summary>
public sealed class LineController : Component
{
    public const int Columns = 5;
    public const float StepSeconds = 2f;
    public const float LineOverhang = 126.5f;
    public const int MaxIdleLines = 32;

    /// <summary>One line object: a polyline renderer.</summary>
    public ObjectTemplate? itemTemplate;

    /// <summary>Line colours by the hit's place in the answer, so a line keeps its colour alone and together.</summary>
    public Color4[] palette = Array.Empty<Color4>();

    public readonly List<SceneObject> current = new(32);
    private ObjectPool<SceneObject>? itemPool;
    public List<HitBean>? mHits;
    public int index;
    public float time;
    public HitBean? single;
    public float singleTime;
    public bool moneyCatched;
    public float drawDelayed;

    private readonly Vector2[] _points = new Vector2[Columns + 2];
    private readonly List<PolylineRenderer> _polys = new(4);

    /// <summary>Lines drawn since the scene started (the auto-player and the tests read it).</summary>
    public int LinesDrawn { get; private set; }

    protected override void Start() => EnsurePool();

    private ObjectPool<SceneObject> EnsurePool()
        => itemPool ??= new ObjectPool<SceneObject>(MakeLine, static o => o.Destroy(), MaxIdleLines);

    private SceneObject MakeLine()
    {
        if (itemTemplate is not null) return itemTemplate.Instantiate(Object);
        var o = new SceneObject("line", Object);
        o.AddComponent<PolylineRenderer>();
        return o;
    }

    /// <summary>Starts the display of a spin's hits after <paramref name="delay"/> seconds.</summary>
    public void DrawLine(List<HitBean>? lines, bool moneyCatched = false, float delay = 0)
    {
        this.moneyCatched = moneyCatched;
        drawDelayed = delay;
        if (lines is null) return;
        if (lines.Count >= 2)
        {
            mHits = lines;
            index = 0;
            time = 0;
        }
        else if (lines.Count == 1)
        {
            single = lines[0];
            singleTime = 0;
        }
    }

    /// <summary>Ends the display: lines gone, every cell lit, effects cleared.</summary>
    public void StopDrawLine()
    {
        drawDelayed = 0;
        moneyCatched = false;
        singleTime = 0;
        index = 0;
        time = 0;
        single = null;
        mHits = null;
        RecoveryLines();
        LightAllReward();
    }

    /// <summary>Lights the landed free-spin and bonus symbols (when three or more landed) and dims the rest.</summary>
    public void ShowSpecialSymbol(bool freespin, bool bonus)
    {
        var reels = Reels;
        if (reels is null) return;
        for (int r = 0; r < LinkSlots.Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                var cell = reels.GetResultSlotsItemController(r, c);
                if (cell is null) continue;
                var s = cell.SlotsItem?.Symbol ?? SlotsSymbol.NONE;
                bool selected = (freespin && s == SlotsSymbol.FREESPINS) || (bonus && s == SlotsSymbol.BONUS);
                cell.OnPlayRewardEffect(selected, false);
            }
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (mHits is not null)
        {
            if (drawDelayed > 0)
            {
                drawDelayed -= dt;
                return;
            }
            if (time <= StepSeconds * index)
            {
                time += dt;
                if (time > StepSeconds * index)
                {
                    int step = index % (mHits.Count + 1);
                    if (step == 0) OnDrawAll(mHits);
                    else OnDrawItem(mHits[step - 1], true);
                    index += 1;
                }
            }
        }
        else if (single is not null)
        {
            if (drawDelayed > 0)
            {
                drawDelayed -= dt;
                return;
            }
            singleTime -= dt;
            if (singleTime <= 0)
            {
                singleTime = StepSeconds;
                OnDrawItem(single, true);
            }
        }
    }

    /// <summary>Every line together, every cell lit, no symbol effects.</summary>
    public void OnDrawAll(List<HitBean> hits)
    {
        RecoveryLines();
        AudioManager.PlayLine();
        for (int i = 0; i < hits.Count; i++)
        {
            DarkAllReward();
            DrawLine(hits[i]);
        }
        LightAllReward();
    }

    /// <summary>One line alone: its winning cells lit with effects, every other cell dimmed.</summary>
    public void OnDrawItem(HitBean bean, bool destroy = true)
    {
        DarkAllReward();
        if (destroy)
        {
            AudioManager.PlayLine();
            RecoveryLines();
        }
        DrawLine(bean);
    }

    public void OnDrawSingleLine(HitBean bean)
    {
        single = bean;
        singleTime = 0;
    }

    /// <summary>Draws one hit from half a cell left of its first cell to half a cell right of its last.</summary>
    public void DrawLine(HitBean? bean)
    {
        var line = bean?.line;
        var reels = Reels;
        if (line is null || line.Length != Columns || reels is null) return;
        // A row outside 1–3 is not a line of this machine; skip the hit rather than draw a wrong one.
        for (int c = 0; c < Columns; c++)
            if (line[c] is < '1' or > '3') return;
        var o = EnsurePool().Offer();
        o.SetActive(true);
        o.SetParent(Object);
        o.Rect.LocalScale = Vector2.One;
        o.Rect.LocalPosition = Vector2.Zero;
        for (int c = 0; c < Columns; c++)
        {
            int row = line[c] - '1';
            var p = reels.GetSlotPosition(row, c);
            if (c == 0) _points[0] = new Vector2(p.X - LineOverhang, p.Y);
            _points[c + 1] = p;
            if (c == Columns - 1) _points[Columns + 1] = new Vector2(p.X + LineOverhang, p.Y);
            if (c < bean!.length) PlayRewardEffect(reels, row, c, true, true);
        }
        // A line object may carry several polylines (a core and its glow); all follow the same points.
        _polys.Clear();
        o.GetComponentsInChildren(_polys, includeInactive: true);
        int k = mHits?.IndexOf(bean!) ?? 0;
        for (int i = 0; i < _polys.Count; i++)
        {
            var poly = _polys[i];
            poly.SetPoints(_points);
            if (palette.Length > 0) poly.Color = palette[(k < 0 ? 0 : k) % palette.Length].WithAlpha(poly.Color.A);
        }
        current.Add(o);
        LinesDrawn++;
    }

    public void PlayRewardEffect(LinkSlotsController controller, int row, int column, bool selected, bool reward)
    {
        var cell = controller.GetResultSlotsItemController(row, column);
        if (cell is null) return;
        bool s = selected || (moneyCatched && cell.SlotsItem is { Symbol: SlotsSymbol.DOLLAR });
        cell.OnPlayRewardEffect(s, reward);
    }

    public void LightAllReward() => ForEachCell(true);

    public void DarkAllReward() => ForEachCell(false);

    private void ForEachCell(bool selected)
    {
        var reels = Reels;
        if (reels is null) return;
        for (int r = 0; r < LinkSlots.Rows; r++)
            for (int c = 0; c < Columns; c++)
                PlayRewardEffect(reels, r, c, selected, false);
    }

    public void RecoveryLines()
    {
        for (int i = 0; i < current.Count; i++) RecoveryItem(current[i]);
        current.Clear();
    }

    public void RecoveryItem(SceneObject obj)
    {
        obj.SetActive(false);
        EnsurePool().Into(obj);
    }

    /// <summary>Line objects shown now.</summary>
    public int ShownLines => current.Count;

    private static LinkSlotsController? Reels => GameManager.Instance?.GetSlotsController();
}
