/*
 * Draws one textured command by choosing its shader and then one of three routes: a quad with
 * corner colours, a plain quad, or a group of pieces for partial fills and nine-slice borders.
 * DrawSprite picks the route and sets the pivot transform, so the filling and slicing methods work
 * in an unrotated rectangle around the origin. The active shader is remembered in _shader, which
 * Render clears as a frame starts; rects, text and polylines switch it off through UseShader
 * before they draw.
 */
using System.Numerics;
using Raylib_cs;
using Velvora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib;

public sealed unsafe partial class RaylibGraphics
{
    private RaylibShader? _shader;

    /// <summary>
    /// Switches only on a change, because entering or leaving a shader makes raylib flush its
    /// batch. Shader changes have to go through here, or _shader stops matching what raylib has
    /// active.
    /// </summary>
    private void UseShader(RaylibShader? s)
    {
        if (ReferenceEquals(s, _shader)) return;
        if (s == null) RL.EndShaderMode();
        else RL.BeginShaderMode(s.Native);
        _shader = s;
    }

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Texture is not RaylibTexture tex || tex.IsDisposed) return;
        if (c.Dest.Width <= 0 || c.Dest.Height <= 0 || c.Color.A <= 0) return;
        var shader = _materials.For(c.Material);
        // Without a live mask there is nothing to sample, so the sprite is drawn unmasked with the
        // default shader.
        if (c.Material == MaterialKind.Masked && (c.Mask is not RaylibTexture { IsDisposed: false })) shader = null;
        UseShader(shader);
        if (shader != null && c.Material is MaterialKind.Blur or MaterialKind.Masked) SetMaterialUniforms(in c, tex);

        var tint = ToColor(c.Color);
        var src = c.Source;
        float w = c.Dest.Width, h = c.Dest.Height;
        float px = c.Pivot.X * w, py = c.Pivot.Y * h;
        // Corner colours need a single quad, so only a sprite without fill or border gets a true
        // gradient. The pieces below take one flat tint halfway between the top-left and
        // bottom-right colours.
        if (c.VertexColored && c.Fill == FillMethod.None && c.Border.IsZero)
        {
            DrawColoredQuad(in c, tex);
            return;
        }
        if (c.VertexColored) tint = ToColor(Color4.Lerp(c.ColorTL, c.ColorBR, 0.5f));
        if (c.Fill == FillMethod.None && c.Border.IsZero)
        {
            // A negative source size tells DrawTexturePro to mirror that axis.
            var s = new Rectangle(src.X, src.Y, c.FlipX ? -src.Width : src.Width, c.FlipY ? -src.Height : src.Height);
            // The rectangle is placed at the pivot and the same offset is given as origin, so they
            // cancel when unrotated: X 100, width 40 and pivot 0.5 give position 120 minus 20, a
            // left edge at 100.
            RL.DrawTexturePro(tex.Native, s, new Rectangle(c.Dest.X + px, c.Dest.Y + py, w, h), new Vector2(px, py), c.Rotation, tint);
            return;
        }
        // Pieces are laid out unrotated around the pivot, then the whole group is turned.
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Dest.X + px, c.Dest.Y + py, 0);
        if (c.Rotation != 0) Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        var local = new RectF(-px, -py, w, h);
        // Fill wins over border: a command with both is drawn filled and not sliced.
        if (c.Fill != FillMethod.None) DrawFilled(tex, src, local, in c, tint);
        else DrawSliced(tex, src, local, c.Border, c.BorderScale, tint);
        Rlgl.PopMatrix();
    }

    private void SetMaterialUniforms(in DrawCommand c, RaylibTexture tex)
    {
        // Uniforms apply to the whole pending batch: flush what was drawn with the previous values first.
        Rlgl.DrawRenderBatchActive();
        float tw = tex.Width, th = tex.Height;
        var s = c.Source;
        if (c.Material == MaterialKind.Blur)
        {
            var sh = _materials.Blur!.Native;
            RL.SetShaderValue(sh, _materials.BlurTexel, new Vector2(1f / tw, 1f / th), ShaderUniformDataType.Vec2);
            RL.SetShaderValue(sh, _materials.BlurRadius, c.BlurRadius, ShaderUniformDataType.Float);
            // Half a texel inside the source so bilinear sampling stays on the sprite.
            RL.SetShaderValue(sh, _materials.BlurBounds, new Vector4((s.X + 0.5f) / tw, (s.Y + 0.5f) / th, (s.Right - 0.5f) / tw, (s.Bottom - 0.5f) / th), ShaderUniformDataType.Vec4);
        }
        else
        {
            var sh = _materials.Masked!.Native;
            RL.SetShaderValueTexture(sh, _materials.MaskSampler, ((RaylibTexture)c.Mask!).Native);
            // The span holds the texture coordinates at the drawn left, top, right and bottom
            // edges, so a flip swaps its ends. A source from 0 to 64 in a 128-wide texture gives 0
            // to 0.5, or 0.5 to 0 when flipped.
            float x0 = s.X / tw, x1 = s.Right / tw, y0 = s.Y / th, y1 = s.Bottom / th;
            if (c.FlipX) (x0, x1) = (x1, x0);
            if (c.FlipY) (y0, y1) = (y1, y0);
            RL.SetShaderValue(sh, _materials.MaskSpan, new Vector4(x0, y0, x1, y1), ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>
    /// Cuts source and target into a 3 × 3 grid. Borders are measured in source pixels and scaled
    /// only on the target, so corners keep their proportions while the edges and middle stretch.
    /// </summary>
    private static void DrawSliced(RaylibTexture tex, RectF src, RectF dst, Thickness border, float borderScale, Color tint)
    {
        float scale = borderScale > 0 ? borderScale : 1;
        float dl = border.Left * scale, dr = border.Right * scale, dt = border.Top * scale, db = border.Bottom * scale;
        // Corners never overlap: when the box is smaller than its borders, they shrink together.
        if (dl + dr > dst.Width && dl + dr > 0) { float k = dst.Width / (dl + dr); dl *= k; dr *= k; }
        // With top and bottom at 30 each and a height of 40, k is 2/3: both become 20 and the
        // middle row vanishes.
        if (dt + db > dst.Height && dt + db > 0) { float k = dst.Height / (dt + db); dt *= k; db *= k; }
        // Four cut lines per axis bound three strips; cell i runs from line i to line i + 1.
        Span<float> sx = [src.X, src.X + border.Left, src.Right - border.Right, src.Right];
        Span<float> sy = [src.Y, src.Y + border.Top, src.Bottom - border.Bottom, src.Bottom];
        Span<float> dx = [dst.X, dst.X + dl, dst.Right - dr, dst.Right];
        Span<float> dy = [dst.Y, dst.Y + dt, dst.Bottom - db, dst.Bottom];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                float sw = sx[col + 1] - sx[col], shh = sy[row + 1] - sy[row];
                // Skips cells emptied by a zero border or a shrunken middle; a negative source
                // size would mirror instead of vanish.
                if (w <= 0 || h <= 0 || sw <= 0 || shh <= 0) continue;
                RL.DrawTexturePro(tex.Native, new Rectangle(sx[col], sy[row], sw, shh), new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0, tint);
            }
    }

    private static void DrawFilled(RaylibTexture tex, RectF src, RectF dst, in DrawCommand c, Color tint)
    {
        // Source and target are cropped by the same share, so the image is uncovered rather than
        // squeezed.
        float a = Math.Clamp(c.FillAmount, 0, 1);
        if (a <= 0) return;
        switch (c.Fill)
        {
            case FillMethod.Horizontal:
            {
                // Origin 1 keeps the right end: a quarter of a 200-wide target starts at 150 and
                // is 50 wide. Other values fill from the left.
                bool fromRight = c.FillOrigin == 1;
                var s = new Rectangle(fromRight ? src.X + src.Width * (1 - a) : src.X, src.Y, src.Width * a, src.Height);
                var d = new Rectangle(fromRight ? dst.X + dst.Width * (1 - a) : dst.X, dst.Y, dst.Width * a, dst.Height);
                RL.DrawTexturePro(tex.Native, s, d, Vector2.Zero, 0, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                // Origin 1 fills downward from the top; other values rise from the bottom edge, as
                // y grows downward.
                bool fromTop = c.FillOrigin == 1;
                var s = new Rectangle(src.X, fromTop ? src.Y : src.Y + src.Height * (1 - a), src.Width, src.Height * a);
                var d = new Rectangle(dst.X, fromTop ? dst.Y : dst.Y + dst.Height * (1 - a), dst.Width, dst.Height * a);
                RL.DrawTexturePro(tex.Native, s, d, Vector2.Zero, 0, tint);
                break;
            }
            case FillMethod.Radial360:
                DrawRadial(tex, src, dst, a, c.FillClockwise, tint);
                break;
        }
    }

    /// <summary>A pie from 12 o'clock: triangles from the centre to the rectangle's edge, with the corners as extra points.</summary>
    private static void DrawRadial(RaylibTexture tex, RectF src, RectF dst, float amount, bool clockwise, Color tint)
    {
        float end = amount * MathF.Tau;
        float tw = tex.Width, th = tex.Height;
        // Quads (each triangle with its last corner repeated), like every other textured draw: rlgl resets the
        // texture when the primitive mode changes, so triangles would come out untextured.
        Rlgl.CheckRenderBatchLimit(20);
        Rlgl.SetTexture(tex.Native.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        float prev = 0;
        var p0 = EdgePoint(0, clockwise);
        // Walks from corner to corner until the end angle. An amount of 0.25 ends at 90°, giving
        // triangles to 45° and 90°, and the third pass stops because the angle no longer grows. A
        // full circle needs all five, which is the 20 vertices reserved above.
        for (int k = 1; k <= 5; k++)
        {
            // Corners of the unit square sit at 45°, 135°, 225°, 315° from the top.
            float angle = MathF.Min(end, (k * 2 - 1) * MathF.PI / 4);
            if (angle <= prev) break;
            var p1 = EdgePoint(angle, clockwise);
            Vertex(new Vector2(0.5f, 0.5f));
            Vertex(p0);
            Vertex(p1);
            Vertex(p1);
            p0 = p1;
            prev = angle;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        // One unit-square point gives both the texture coordinate and the position, which keeps
        // the picture aligned with the pie.
        void Vertex(Vector2 uv)
        {
            Rlgl.TexCoord2f((src.X + uv.X * src.Width) / tw, (src.Y + uv.Y * src.Height) / th);
            Rlgl.Vertex2f(dst.X + uv.X * dst.Width, dst.Y + uv.Y * dst.Height);
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (from the top) meets the unit square's edge.</summary>
    internal static Vector2 EdgePoint(float angle, bool clockwise)
    {
        // Zero points up, hence the negated cosine with y downward. Scaling the larger component
        // to 0.5 puts the point on the edge: 45° clockwise gives (1, 0), the top-right corner.
        // Sine and cosine are never both near zero, so the division holds.
        float dx = MathF.Sin(angle) * (clockwise ? 1 : -1), dy = -MathF.Cos(angle);
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * t, 0.5f + dy * t);
    }
}
