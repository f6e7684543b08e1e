using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Scene;
using Velvora.Game.Core;

namespace Velvora.Game.Slots;

/// <summary>
/// The free-spin anticipation around the reels: a small highlight on each landed free-spin symbol and the
/// column lights of the column that is still to stop. Its object sits where a cell pitch of 253 units puts
/// row 0 at −467 and column 0 at −506.
/// </summary>
public sealed class LightController : Component
{
    public const float Pitch = 253f;
    public const float OriginX = -506f;
    public const float OriginY = -467f;
    public const int MaxIdleHighlights = 3;

    public ObjectTemplate? smallLightTemplate;

    /// <summary>Column light per column (a glow over the whole column), none where a column has none.</summary>
    public SceneObject?[] lights = new SceneObject?[5];

    /// <summary>Moving light per column (a flare running along the column's edge).</summary>
    public SceneObject?[] moveLights = new SceneObject?[5];

    /// <summary>How far and how fast the moving lights run, layout units and cycles per second.</summary>
    public float moveLightTravel = 700f;
    public float moveLightSpeed = 0.8f;

    public readonly List<SceneObject> leaks = new(8);
    private ObjectPool<SceneObject>? _pool;
    private float _phase;

    protected override void Start() => EnsurePool();

    private ObjectPool<SceneObject> EnsurePool()
        => _pool ??= new ObjectPool<SceneObject>(MakeHighlight, static o => o.Destroy(), MaxIdleHighlights);

    private SceneObject MakeHighlight()
        => smallLightTemplate?.Instantiate(Object) ?? new SceneObject("highlight", Object);

    public void OnSlotsFreeSpin(int row, int column)
    {
        if (column > 3) return;
        var o = EnsurePool().Offer();
        o.SetActive(true);
        o.SetParent(Object);
        o.Rect.LocalScale = Vector2.One;
        o.Rect.LocalPosition = new Vector2(Pitch * column + OriginX, -Pitch * row + OriginY);
        leaks.Add(o);
        if (column <= 2)
        {
            int next = column + 1;
            if (next < lights.Length) lights[next]?.SetActive(true);
            if (next < moveLights.Length) moveLights[next]?.SetActive(true);
        }
    }

    public void OnColumnStoped(int column)
    {
        if (column >= 0 && column < lights.Length) lights[column]?.SetActive(false);
        if (column >= 0 && column < moveLights.Length) moveLights[column]?.SetActive(false);
    }

    public void ClearSlotsFreeSpin()
    {
        OnColumnStoped(1);
        OnColumnStoped(2);
        OnColumnStoped(3);
        for (int i = 0; i < leaks.Count; i++) RecoverySmall(leaks[i]);
        leaks.Clear();
    }

    public void RecoverySmall(SceneObject obj)
    {
        obj.SetActive(false);
        EnsurePool().Into(obj);
    }

    /// <summary>True while the column's anticipation light is on.</summary>
    public bool IsColumnLit(int column) => column >= 0 && column < lights.Length && lights[column] is { ActiveSelf: true };

    protected override void Update()
    {
        // The flares run up and down the column edge while lit; real time, the anticipation is a look.
        _phase = (_phase + Time.RealDeltaTime * moveLightSpeed) % 1f;
        float y = (MathF.Abs(_phase * 2f - 1f) - 0.5f) * moveLightTravel;
        for (int i = 0; i < moveLights.Length; i++)
        {
            var m = moveLights[i];
            if (m is null || !m.ActiveSelf) continue;
            var p = m.Rect.LocalPosition;
            m.Rect.LocalPosition = new Vector2(p.X, OriginY - Pitch + y);
        }
    }
}
