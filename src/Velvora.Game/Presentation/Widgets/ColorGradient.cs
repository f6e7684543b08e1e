using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>
/// A vertical colour gradient over the text or image on the same object: bottom colour at the lowest vertex, top
/// colour at the highest, meeting halfway in colour at <see cref="center"/>. Applied whenever the widget is drawn,
/// only while this component is active.
/// </summary>
public sealed class ColorGradient : Component, IMeshModifier
{
    public Color4 topColor = Color4.White;
    public Color4 bottomColor = Color4.Black;

    /// <summary>Height (0 bottom .. 1 top) where the halfway colour sits.</summary>
    public float center = 0.5f;

    public void ModifyMesh(Span<UIVertex> vertices)
    {
        if (vertices.Length == 0) return;
        float lowest = vertices[0].Position.Y, highest = lowest;
        for (int i = 1; i < vertices.Length; i++)
        {
            float y = vertices[i].Position.Y;
            if (y < lowest) lowest = y;
            if (y > highest) highest = y;
        }
        float span = highest - lowest;
        for (int i = 0; i < vertices.Length; i++)
        {
            // All on one height: the whole widget takes the halfway colour.
            float t = span > 0 ? (vertices[i].Position.Y - lowest) / span : 0.5f;
            vertices[i].Color = CenterColor(bottomColor, topColor, t);
        }
    }

    /// <summary>The gradient's colour at height <paramref name="t"/> (0 bottom, 1 top).</summary>
    public Color4 CenterColor(Color4 bottom, Color4 top, float t)
    {
        if (center == 0) return bottom;
        if (center == 1) return top;
        var mid = Blend(bottom, top, 0.5f);
        return t < center ? Blend(bottom, mid, t / center) : Blend(mid, top, (t - center) / (1 - center));
    }

    /// <summary>Per-channel blend of the 8-bit colours, the factor clamped to 0..1.</summary>
    public static Color4 Blend(Color4 a, Color4 b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        var (ar, ag, ab, aa) = a.ToBytes();
        var (br, bg, bb, ba) = b.ToBytes();
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return Color4.FromBytes(L(ar, br, t), L(ag, bg, t), L(ab, bb, t), L(aa, ba, t));
    }
}
