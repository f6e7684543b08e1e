using System.Numerics;
using Velvora.Engine.Components;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>Runs its object round the closed path <see cref="positions"/> at <see cref="speed"/> units per second of game time.</summary>
public sealed class RectMoveLight : Component
{
    public Vector2[] positions = Array.Empty<Vector2>();
    public float speed = 200;

    public Vector2 start, target;
    public int index;
    public float time, total;

    protected override void Start()
    {
        if (positions.Length > 0) Rect.LocalPosition = positions[0];
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves the light on by <paramref name="dt"/> seconds (Update does this).</summary>
    public void Step(float dt)
    {
        if (positions.Length == 0) return;
        if (time <= 0)
        {
            target = positions[index];
            index = index + 1 >= positions.Length ? 0 : index + 1;
            start = Rect.LocalPosition;
            time = total = Vector2.Distance(start, target) / speed;
        }
        time = MathF.Max(0, time - dt);
        if (total > 0) Rect.LocalPosition = target - (target - start) * time / total;
    }
}
