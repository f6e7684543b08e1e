using System.Numerics;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>A 2 × 2 matrix, stored column by column: (m00, m10) is the first column, (m01, m11) the second.</summary>
public readonly struct Matrix2x2(float m00, float m10, float m01, float m11)
{
    public readonly float m00 = m00, m10 = m10, m01 = m01, m11 = m11;

    public Vector2 Multiple(float x, float y) => new(m00 * x + m01 * y, m10 * x + m11 * y);

    public Vector2 Multiple(Vector2 v) => Multiple(v.X, v.Y);
}
