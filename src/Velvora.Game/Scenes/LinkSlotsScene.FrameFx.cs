using System.Numerics;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation.Widgets;

namespace Velvora.Game.Scenes;

public sealed partial class LinkSlotsScene
{
    // ---- designer values of the frame's light (machine units) ----
    public static readonly Vector2 ShineSize = new(260, 860);
    public const float ShineTilt = -18;
    public const float SparkRadius = 46;
    public const float SparkSpeed = 420;
    public static readonly Vector2 SparkSize = new(90, 90);

    /// <summary>
    /// The frame's glow and shine loop, drawn over the frame, and two sparks that run round the frame's rounded
    /// rectangle from opposite corners.
    /// </summary>
    internal static SceneObject BuildFrameFx(SceneObject machine, ResourceLoader res)
    {
        var fx = Child(machine, "FrameFx");
        fx.Rect.SizeDelta = FrameSize;
        fx.AddComponent<RectClip>();
        var light = Child(fx, "Light");
        Img(light, res.GetSprite("frame_light"), FrameSize).Alpha = 0;
        var shine = Child(fx, "Image");
        var shineImg = Img(shine, res.GetSprite("frame_shine"), ShineSize);
        shineImg.Alpha = 0;
        shine.Rect.Pivot = new Vector2(0.5f, 0);
        shine.Rect.LocalRotation = ShineTilt;
        fx.AddComponent<SlotsMaskAni>();

        // Corner centres of the frame's rounded rectangle, on the middle of the gold rim.
        float hx = FrameSize.X / 2 - 26 - SparkRadius, hy = FrameSize.Y / 2 - 26 - SparkRadius;
        var corners = new[] { new Vector2(-hx, hy), new Vector2(-hx, -hy), new Vector2(hx, -hy), new Vector2(hx, hy) };
        for (int i = 0; i < 2; i++)
        {
            var spark = Child(machine, "Spark" + i);
            Img(spark, res.GetSprite("frame_spark"), SparkSize);
            var run = spark.AddComponent<RoundedRectMoveLight>();
            run.radius = SparkRadius;
            run.circle = corners;
            run.startIndex = i * 2;
            run.speed = SparkSpeed;
            run.circular = true;
        }
        return fx;
    }
}
