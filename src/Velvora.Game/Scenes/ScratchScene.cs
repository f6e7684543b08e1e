using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.SceneManagement;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;
using Velvora.Game.Presentation.Widgets;
using Velvora.Game.UI;

namespace Velvora.Game.Scenes;

/// <summary>
/// A scene of its own with one scratch card: the prize underneath, the cover on top that the player rubs away.
/// <see cref="ScratchRobot"/> can rub it by itself (headless runs, screenshots).
/// </summary>
public static class ScratchScene
{
    public const string SceneName = "Scratch";
    public static readonly Vector2 CardSize = new(600, 300);
    public const float CardScale = 1.6f;

    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneName, Build);

    public static void Build(Scene scene, GameEngine engine)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        var bg = UiKit.Fill(canvas, "Background").AddComponent<Image>();
        bg.Sprite = UiKit.Sprite(engine, LinkLobbySceneBuilder.BackgroundSprite);
        bg.RaycastTarget = false;
        var shade = UiKit.Fill(canvas, "Shade").AddComponent<Image>();
        shade.Color = new Color4(0.02f, 0.02f, 0.08f, 0.5f);
        shade.RaycastTarget = false;

        var title = UiKit.Text(canvas, "Title", Localization.GetString("scratch_title") ?? "SCRATCH CARD", new Vector2(0, 400), new Vector2(900, 100), 72, UiKit.Gold);
        title.Object.AddComponent<LocalizedText>().key = "scratch_title";
        var gradient = title.Object.AddComponent<ColorGradient>();
        gradient.topColor = new Color4(1f, 0.95f, 0.6f);
        gradient.bottomColor = new Color4(0.85f, 0.45f, 0.1f);

        var card = UiKit.Node(canvas, "Card", new Vector2(0, -20), CardSize);
        card.Rect.UniformScale = CardScale;
        UiKit.Image(card, "Prize", UiKit.Sprite(engine, "scratch_prize"), Vector2.Zero, CardSize);
        var cover = UiKit.Image(card, "Cover", UiKit.Sprite(engine, "scratch_cover"), Vector2.Zero, CardSize);
        cover.RaycastTarget = true;
        var scratch = cover.Object.AddComponent<ScratchCanvas>();
        scratch.image = cover;
        scratch.Revealed += () => Celebrate(engine, card);
        canvas.AddComponent<ScratchRobot>().card = scratch;
    }

    // A burst of sparkles over the revealed prize that clears itself away.
    private static void Celebrate(GameEngine engine, SceneObject card)
    {
        var burst = UiKit.Image(card, "Sparkle", UiKit.Sprite(engine, "frame_spark"), Vector2.Zero, new Vector2(260, 260));
        burst.Object.AddComponent<Breathe>();
        burst.Object.AddComponent<DestroySelf>().time = 2;
    }
}

/// <summary>Rubs the card in rows from top to bottom, one point a frame, until <see cref="target"/> of it is off.</summary>
public sealed class ScratchRobot : Component
{
    public ScratchCanvas? card;

    /// <summary>Share of the cover to rub off; 0 leaves the card to the player.</summary>
    public float target;

    public const float Step = 40;
    private Vector2 _at = new(-ScratchScene.CardSize.X / 2, ScratchScene.CardSize.Y / 2 - 30);
    private int _direction = 1;

    /// <summary>The card's cover is gone or the target is reached.</summary>
    public bool Done => card is null || card.IsDestroyed || card.RevealedFraction >= target;

    protected override void Update()
    {
        if (target <= 0 || Done) return;
        card!.Collect(_at);
        card.EndStep();
        _at.X += Step * _direction;
        if (MathF.Abs(_at.X) <= ScratchScene.CardSize.X / 2) return;
        // Next row: lift the finger so no band joins the rows.
        _direction = -_direction;
        _at.X += Step * _direction;
        _at.Y -= 50;
        if (!card.IsDestroyed) card.pre = null;
        if (_at.Y < -ScratchScene.CardSize.Y / 2) _at.Y = ScratchScene.CardSize.Y / 2 - 30;
    }
}
