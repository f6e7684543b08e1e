using System.Numerics;
using Raylib_cs;
using Velvora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib;

/// <summary>Commands whose corners carry their own colours (gradients): one quad with a colour per vertex.</summary>
public sealed unsafe partial class RaylibGraphics
{
    private const int TextGradientBands = 8;

    /// <summary>A textured (or, with no texture, solid) quad turned about its pivot with the command's corner colours.</summary>
    private static void DrawColoredQuad(in DrawCommand c, RaylibTexture? tex)
    {
        float w = c.Dest.Width, h = c.Dest.Height;
        float px = c.Pivot.X * w, py = c.Pivot.Y * h;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Dest.X + px, c.Dest.Y + py, 0);
        if (c.Rotation != 0) Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (tex != null)
        {
            var s = c.Source;
            u0 = s.X / tex.Width; u1 = s.Right / tex.Width; v0 = s.Y / tex.Height; v1 = s.Bottom / tex.Height;
            if (c.FlipX) (u0, u1) = (u1, u0);
            if (c.FlipY) (v0, v1) = (v1, v0);
            Rlgl.SetTexture(tex.Native.Id);
        }
        else Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Vertex(c.ColorTL, u0, v0, -px, -py);
        Vertex(c.ColorBL, u0, v1, -px, h - py);
        Vertex(c.ColorBR, u1, v1, w - px, h - py);
        Vertex(c.ColorTR, u1, v0, w - px, -py);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();

        static void Vertex(Color4 col, float u, float v, float x, float y)
        {
            var k = ToColor(col);
            Rlgl.Color4ub(k.R, k.G, k.B, k.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
        }
    }

    /// <summary>
    /// Text with corner colours: drawn in horizontal bands, each clipped to its strip and coloured as the gradient is at
    /// the strip's middle. Only for unturned text; <paramref name="clip"/> is the clip in force.
    /// </summary>
    private void DrawGradientText(in DrawCommand c, RectF clip, bool clipped)
    {
        var box = c.Dest;
        float band = box.Height / TextGradientBands;
        var copy = c;
        copy.VertexColored = false;
        for (int i = 0; i < TextGradientBands; i++)
        {
            float t = (i + 0.5f) / TextGradientBands;
            copy.Color = Color4.Lerp(c.ColorTL, c.ColorBL, t);
            var strip = RectF.Intersect(clip, new RectF(box.X - box.Width, box.Y + i * band, box.Width * 3, band));
            Scissor(strip);
            DrawText(in copy);
            Rlgl.DrawRenderBatchActive();
        }
        if (clipped) Scissor(clip);
        else RL.EndScissorMode();
    }
}
