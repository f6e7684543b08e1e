using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Scenes;
using Velvora.Engine.Widgets;
using Velvora.Game.UI;

namespace Velvora.Game.Scenes;

/// <summary>
/// The slot scene used while the slot machine registers no builder of its own: the night temple with the empty
/// machine (reel window, frame, crest) and the wait indicator. Designer values are named here.
/// </summary>
public sealed class MinimalSlotsSceneBuilder : ISceneBuilder
{
    public const string BackgroundSprite = "bg_night_temple";
    public const string ReelBackSprite = "reel_bg";
    public const string FrameSprite = "reel_frame";
    public const string CrestSprite = "reel_crest";
    public static readonly Vector2 MachinePosition = new(0, -20);
    public static readonly Vector2 ReelBackSize = new(1280, 776);
    public static readonly Vector2 FrameSize = new(1368, 864);
    public static readonly Vector2 CrestSize = new(720, 150);

    /// <summary>The wait indicator of the scene built last (none before).</summary>
    public static LoadingServer? LastIndicator { get; private set; }

    public IEnumerable<float> Build(Scene scene, GameEngine engine)
    {
        var res = engine.Resources;
        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        canvas.AddComponent<CanvasScaler>();
        var bg = canvas.AddChild("Background");
        bg.Rect.Stretch();
        bg.AddComponent<Image>().Sprite = res.GetSprite(BackgroundSprite);
        yield return 0.5f;

        var machine = canvas.AddChild("Machine");
        machine.Rect.AnchoredPosition = MachinePosition;
        machine.Rect.SizeDelta = FrameSize;
        Art(machine, "ReelBack", ReelBackSprite, ReelBackSize, Vector2.Zero, res);
        Art(machine, "Frame", FrameSprite, FrameSize, Vector2.Zero, res);
        Art(machine, "Crest", CrestSprite, CrestSize, new Vector2(0, FrameSize.Y / 2), res);
        LastIndicator = LoadingServer.Build(canvas, res);
    }

    private static void Art(SceneObject parent, string name, string sprite, Vector2 size, Vector2 at, Velvora.Engine.Resources.ResourceLoader res)
    {
        var o = parent.AddChild(name);
        o.Rect.SizeDelta = size;
        o.Rect.AnchoredPosition = at;
        var image = o.AddComponent<Image>();
        image.Sprite = res.GetSprite(sprite);
        image.RaycastTarget = false;
    }
}
