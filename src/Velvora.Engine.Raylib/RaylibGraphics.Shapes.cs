using System.Numerics;
using Raylib_cs;
using Velvora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib;

public sealed unsafe partial class RaylibGraphics
{
    private static void DrawRect(in DrawCommand c)
    {
        if (c.Dest.Width <= 0 || c.Dest.Height <= 0 || c.Color.A <= 0) return;
        if (c.VertexColored)
        {
            DrawColoredQuad(in c, null);
            return;
        }
        float px = c.Pivot.X * c.Dest.Width, py = c.Pivot.Y * c.Dest.Height;
        RL.DrawRectanglePro(new Rectangle(c.Dest.X + px, c.Dest.Y + py, c.Dest.Width, c.Dest.Height), new Vector2(px, py), c.Rotation, ToColor(c.Color));
    }

    /// <summary>
    /// A thick polyline as one triangle strip per segment with mitred joins (the mitre is capped at twice the
    /// half-width, so sharp turns stay bounded). Each pixel is covered once, so translucent lines have no dark knots.
    /// </summary>
    private static void DrawPolyline(ReadOnlySpan<Vector2> pts, in DrawCommand c)
    {
        int n = pts.Length;
        if (n < 2 || c.LineWidth <= 0 || c.Color.A <= 0) return;
        bool closed = c.Closed && n > 2;
        float half = c.LineWidth * 0.5f;
        var col = ToColor(c.Color);
        Vector2 prevL = default, prevR = default, firstL = default, firstR = default;
        for (int i = 0; i < n; i++)
        {
            var off = JoinOffset(pts, i, closed) * half;
            var l = pts[i] + off;
            var r = pts[i] - off;
            if (i == 0) { firstL = l; firstR = r; }
            else Quad(prevL, prevR, r, l, col);
            prevL = l;
            prevR = r;
        }
        if (closed) Quad(prevL, prevR, firstR, firstL, col);
    }

    /// <summary>The join's offset direction at point <paramref name="i"/>, scaled so the strip keeps its width (mitre).</summary>
    internal static Vector2 JoinOffset(ReadOnlySpan<Vector2> pts, int i, bool closed)
    {
        int n = pts.Length;
        bool hasPrev = i > 0 || closed, hasNext = i < n - 1 || closed;
        var nIn = hasPrev ? Normal(pts[(i - 1 + n) % n], pts[i]) : Vector2.Zero;
        var nOut = hasNext ? Normal(pts[i], pts[(i + 1) % n]) : Vector2.Zero;
        if (nIn == Vector2.Zero) return nOut;
        if (nOut == Vector2.Zero) return nIn;
        var sum = nIn + nOut;
        if (sum.LengthSquared() < 1e-6f) return nOut; // a full turn back: no mitre exists
        var m = Vector2.Normalize(sum);
        float d = Vector2.Dot(m, nOut);
        return m / MathF.Max(d, 0.5f);
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c2, Vector2 d, Color col)
    {
        // Untextured = raylib's 1×1 white texture, set explicitly: a quad batch keeps the previous sprite's texture.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(a.X, a.Y); Rlgl.Vertex2f(b.X, b.Y); Rlgl.Vertex2f(c2.X, c2.Y); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
