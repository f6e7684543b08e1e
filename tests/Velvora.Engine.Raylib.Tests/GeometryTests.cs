using System.Numerics;

namespace Velvora.Engine.Raylib.Tests;

/// <summary>The shape math behind radial fills and polyline joins.</summary>
public sealed class GeometryTests
{
    public static TheoryData<float, bool, float, float> Edge => new()
    {
        // angle from the top, clockwise? → point on the unit square's edge
        { 0, true, 0.5f, 0 },
        { MathF.PI / 4, true, 1, 0 },        // top-right corner
        { MathF.PI / 2, true, 1, 0.5f },     // right middle
        { MathF.PI, true, 0.5f, 1 },         // bottom middle
        { MathF.PI / 2, false, 0, 0.5f },    // counter-clockwise goes left first
        { 3 * MathF.PI / 4, false, 0, 1 },   // bottom-left corner
    };

    [Theory]
    [MemberData(nameof(Edge))]
    public void Radial_fill_points_lie_on_the_sprite_edge(float angle, bool clockwise, float x, float y)
    {
        var p = RaylibGraphics.EdgePoint(angle, clockwise);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Fact]
    public void A_straight_polyline_offsets_by_the_plain_normal()
    {
        Vector2[] pts = [new(0, 0), new(10, 0), new(20, 0)];
        for (int i = 0; i < pts.Length; i++)
        {
            var o = RaylibGraphics.JoinOffset(pts, i, closed: false);
            Assert.Equal(0, o.X, 5);
            Assert.Equal(1, MathF.Abs(o.Y), 5);
        }
    }

    [Fact]
    public void A_right_angle_join_is_mitred_to_keep_the_width()
    {
        // Down-right then up: at the corner the offset reaches the outer corner of both strips (√2 long).
        Vector2[] pts = [new(0, 0), new(10, 0), new(10, 10)];
        var o = RaylibGraphics.JoinOffset(pts, 1, closed: false);
        Assert.Equal(MathF.Sqrt(2), o.Length(), 4);
        Assert.Equal(MathF.Abs(o.X), MathF.Abs(o.Y), 4);
    }

    [Fact]
    public void Sharp_turns_cap_the_mitre_and_duplicate_points_do_not_produce_nan()
    {
        Vector2[] spike = [new(0, 0), new(10, 0), new(0, 0.5f)];
        Assert.True(RaylibGraphics.JoinOffset(spike, 1, false).Length() <= 2.0001f);
        Vector2[] dup = [new(0, 0), new(0, 0), new(10, 0)];
        for (int i = 0; i < dup.Length; i++)
        {
            var o = RaylibGraphics.JoinOffset(dup, i, false);
            Assert.False(float.IsNaN(o.X) || float.IsNaN(o.Y));
        }
    }
}
