namespace Velvora.Engine.Tweens;

/// <summary>
/// A designer curve: cubic Hermite segments between keyframes sorted by time. Before the first key it holds the first
/// value, after the last the last value. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    /// <summary>Straight line from (0, from) to (1, to).</summary>
    public static AnimationCurve Linear(float from = 0, float to = 1) => new(new Keyframe(0, from, to - from, to - from), new Keyframe(1, to, to - from, to - from));

    /// <summary>Smooth start and end from (0, from) to (1, to) (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float from = 0, float to = 1) => new(new Keyframe(0, from), new Keyframe(1, to));

    /// <summary>Builds a curve with tangents chosen automatically (Catmull-Rom) from (time, value) points.</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        var p = points.OrderBy(x => x.Time).ToArray();
        var keys = new Keyframe[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            float slope;
            if (p.Length == 1) slope = 0;
            else if (i == 0) slope = (p[1].Value - p[0].Value) / (p[1].Time - p[0].Time);
            else if (i == p.Length - 1) slope = (p[i].Value - p[i - 1].Value) / (p[i].Time - p[i - 1].Time);
            else slope = (p[i + 1].Value - p[i - 1].Value) / (p[i + 1].Time - p[i - 1].Time);
            keys[i] = new Keyframe(p[i].Time, p[i].Value, slope, slope);
        }
        return new AnimationCurve(keys);
    }

    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return 0;
        if (k.Length == 1 || t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float s = (t - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
