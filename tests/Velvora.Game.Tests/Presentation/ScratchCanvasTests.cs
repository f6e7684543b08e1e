using System.Numerics;
using Velvora.Engine.Platform;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation.Widgets;
using Velvora.Game.Scenes;
using Velvora.Game.Tests.UI;

namespace Velvora.Game.Tests.Presentation;

/// <summary>The scratch card of the scratch scene: a 600 × 300 cover drawn at 1.6 times its size.</summary>
public class ScratchCanvasTests : EngineTest
{
    private readonly ScratchCanvas _card;

    public ScratchCanvasTests()
    {
        ScratchScene.Register(Engine);
        Engine.Scenes.Load(ScratchScene.SceneName);
        Frames(1);
        _card = Host.Require("Canvas/Card/Cover").GetComponent<ScratchCanvas>()!;
    }

    private int Cleared => _card.totalPixel - _card.surplusPixel;

    [Fact]
    public void The_mask_has_a_pixel_per_three_units_and_starts_opaque_on_the_cover()
    {
        Assert.Equal((200, 100, 20000), (_card.maskWidth, _card.maskHeight, _card.totalPixel));
        Assert.Equal(20000, _card.surplusPixel);
        var img = _card.GetComponent<Image>()!;
        Assert.Equal(MaterialKind.Masked, img.Material);
        Assert.Same(_card.MaskTexture, img.Mask);
    }

    [Fact]
    public void A_tap_clears_one_disc_of_radius_twenty_and_nothing_else()
    {
        // Local (0, 0) is the centre: mask pixel (100, 50).
        _card.Collect(Vector2.Zero);
        _card.EndStep();
        Assert.Equal(0, _card.AlphaAt(100, 50));
        Assert.Equal(0, _card.AlphaAt(120, 50));
        Assert.Equal(0, _card.AlphaAt(100, 30));
        Assert.Equal(255, _card.AlphaAt(121, 50));
        Assert.Equal(255, _card.AlphaAt(115, 65)); // 21.2 pixels off, outside the disc
        Assert.InRange(Cleared, 1250, 1400);
        int once = Cleared;

        // Rubbing the same spot again counts nothing more.
        _card.pre = null;
        _card.Collect(Vector2.Zero);
        _card.EndStep();
        Assert.Equal(once, Cleared);
    }

    [Fact]
    public void Touches_outside_clear_nothing_and_a_disc_at_the_edge_stays_inside_the_mask()
    {
        _card.Collect(new Vector2(301, 0));
        _card.Collect(new Vector2(0, -151));
        Assert.Equal(0, Cleared);
        Assert.Null(_card.pre);
        _card.Collect(new Vector2(-300, 150)); // the top-left corner: a quarter disc
        Assert.Equal(0, _card.AlphaAt(0, 99));
        Assert.InRange(Cleared, 250, 420);
    }

    [Fact]
    public void A_stroke_draws_a_band_between_points_but_a_new_touch_does_not()
    {
        Span<Vector2> stroke = stackalloc Vector2[] { new(-240, 0), new(240, 0) };
        _card.Stroke(stroke);
        // The band: every pixel on the way between the two discs is cleared.
        for (int x = 20; x <= 180; x += 10) Assert.Equal(0, _card.AlphaAt(x, 50));
        Assert.Equal(0, _card.AlphaAt(100, 69));
        Assert.Equal(255, _card.AlphaAt(100, 72));

        // Released in between: the next touch elsewhere starts a new stroke, with no band from the last point.
        _card.Collect(new Vector2(-240, 120));
        _card.OnPointerUp(null!);
        _card.Collect(new Vector2(240, 120));
        Assert.Equal(0, _card.AlphaAt(180, 90));
        Assert.Equal(255, _card.AlphaAt(100, 90));
        // Points closer than five mask pixels are skipped and keep the previous point.
        var before = _card.pre;
        _card.Collect(new Vector2(240 - 9, 120));
        Assert.Equal(before, _card.pre);
    }

    [Fact]
    public void A_scripted_rub_reveals_a_known_share_and_the_cover_goes_once_sixty_percent_is_off()
    {
        var robot = Host.Require("Canvas").GetComponent<ScratchRobot>()!;
        robot.target = 0.5f;
        Assert.True(Host.RunUntil(() => robot.Done, 2000));
        Assert.InRange(_card.RevealedFraction, 0.5f, 0.6f);
        Assert.False(_card.Object.IsDestroyed);

        bool revealed = false;
        _card.Revealed += () => revealed = true;
        robot.target = 1f;
        int opaqueBefore = 0;
        Assert.True(Host.RunUntil(() =>
        {
            if (!_card.Object.IsDestroyed) opaqueBefore = _card.surplusPixel;
            return _card.Object.IsDestroyed;
        }, 4000));
        Assert.True(revealed);
        // Removed in the frame it fell under 40 % opaque (8000 of 20000 pixels), not before.
        Assert.True(_card.surplusPixel < 8000);
        Assert.True(opaqueBefore >= 8000, "the frame before, it was still on");
        Assert.Null(Host.Find("Canvas/Card/Cover"));
        Assert.NotNull(Host.Find("Canvas/Card/Prize"));
    }

    [Fact]
    public void The_pointer_scratches_while_it_is_held_on_the_cover()
    {
        var centre = Host.CanvasCenterOf(_card.Object);
        Host.MovePointer(centre);
        Host.Input.PrimaryDown = true;
        Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            Host.MovePointer(centre + new Vector2(i * 30, 0));
            Frames(1);
        }
        Host.Release();
        Assert.True(_card.scratching == false && _card.pre is null);
        // 300 canvas pixels at 1.6 × scale are 62.5 mask pixels of band.
        Assert.Equal(0, _card.AlphaAt(100 + 60, 50));
        int after = Cleared;
        Host.MovePointer(centre + new Vector2(0, -200));
        Frames(3);
        Assert.Equal(after, Cleared); // not held: nothing
    }
}
