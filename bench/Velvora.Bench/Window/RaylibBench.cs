using System.Numerics;
using Raylib_cs;
using Velvora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Velvora.Bench.Window;

/// <summary>Raw raylib calls for the floor comparator: no engine, no draw list, no canvas.</summary>
internal static class RaylibBench
{
    public static Texture2D CanvasSizedTexture()
    {
        var img = RL.GenImageColor(Canvas.Width, Canvas.Height, new Color(30, 20, 80, 255));
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        return tex;
    }

    public static void Unload(Texture2D tex) => RL.UnloadTexture(tex);

    /// <summary>One frame: the texture letterboxed into the window, swapped and input polled (as the game's present does).</summary>
    public static void DrawFullTexture(Texture2D tex, int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / (float)Canvas.Width, windowHeight / (float)Canvas.Height);
        float w = Canvas.Width * scale, h = Canvas.Height * scale;
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        RL.DrawTexturePro(tex, new Rectangle(0, 0, Canvas.Width, Canvas.Height), new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        RL.PollInputEvents();
    }
}
