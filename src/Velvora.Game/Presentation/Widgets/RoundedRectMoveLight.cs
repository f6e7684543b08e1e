using System.Numerics;
using Velvora.Engine.Components;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>
/// Runs its object counter-clockwise round a rounded rectangle: four corner arcs of <see cref="radius"/> about
/// <see cref="circle"/> (top-left, bottom-left, bottom-right, top-right) joined by straight edges, at
/// <see cref="speed"/> units per second of game time.
/// </summary>
public sealed class RoundedRectMoveLight : Component
{
    public float radius = 20;
    public Vector2[] circle = new Vector2[4];
    public int startIndex;
    public float speed = 200;

    /// <summary>The next segment is an arc; its designer value says whether the light begins on one.</summary>
    public bool circular;

    public Vector2 start, target, curCircle;
    public int index;
    public float time, total, angle;

    protected override void Start()
    {
        index = startIndex;
        Rect.LocalPosition = circular ? ArcStart(index) : ArcEnd(index);
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves the light on by <paramref name="dt"/> seconds (Update does this).</summary>
    public void Step(float dt)
    {
        if (time <= 0)
        {
            if (circular)
            {
                curCircle = circle[index];
                angle = StartAngle(index);
                time = total = radius * MathF.PI / 2 / speed;
                circular = false;
            }
            else
            {
                start = ArcEnd(index);
                index = index == 3 ? 0 : index + 1;
                target = ArcStart(index);
                time = total = Vector2.Distance(start, target) / speed;
                circular = true;
            }
        }
        time = MathF.Max(0, time - dt);
        if (total <= 0) return;
        if (circular) Rect.LocalPosition = target - (target - start) * time / total;
        else
        {
            float a = angle + (1 - time / total) * MathF.PI / 2;
            Rect.LocalPosition = curCircle + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>Where the arc round corner <paramref name="i"/> begins.</summary>
    public Vector2 ArcStart(int i)
    {
        if ((uint)i > 3) return Vector2.Zero;
        var c = circle[i];
        return i switch
        {
            0 => new Vector2(c.X, c.Y + radius),
            1 => new Vector2(c.X - radius, c.Y),
            2 => new Vector2(c.X, c.Y - radius),
            _ => new Vector2(c.X + radius, c.Y),
        };
    }

    /// <summary>Where the arc round corner <paramref name="i"/> ends.</summary>
    public Vector2 ArcEnd(int i)
    {
        if ((uint)i > 3) return Vector2.Zero;
        var c = circle[i];
        return i switch
        {
            0 => new Vector2(c.X - radius, c.Y),
            1 => new Vector2(c.X, c.Y - radius),
            2 => new Vector2(c.X + radius, c.Y),
            _ => new Vector2(c.X, c.Y + radius),
        };
    }

    public static float StartAngle(int i) => i switch
    {
        0 => MathF.PI / 2,
        1 => MathF.PI,
        2 => 3 * MathF.PI / 2,
        _ => 0,
    };
}
