/*
 * Builds two hidden windows for the link round. CreateLinked makes the announcement banner: a
 * veil, turning rays and two alternative armatures, whose clips are registered under the name and
 * length that Linked defines and plays. CreateLinkAd makes the offer shown when the re-spins run
 * out and connects its two buttons directly to the LinkAd component. Both return the component on
 * a root that is still inactive, so opening is left to the caller.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Animation;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>Lays out the link round's intro banner and its extra re-spin offer.</summary>
public static class LinkWindowsBuilder
{
    public static readonly Vector2 BannerSize = new(1080, 384);
    public static readonly Vector2 RaysSize = new(900, 900);
    public static readonly Vector2 BannerPos = new(0, 40);
    public static readonly Vector2 OfferSize = new(1000, 640);
    public static readonly Vector2 EmblemPos = new(0, 110);
    public static readonly Vector2 EmblemSize = new(220, 220);

    /// <summary>The banner under <paramref name="layer"/>, hidden: "Linked/Content" with the armatures "Holding" and "HoldingID".</summary>
    public static Linked CreateLinked(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("Linked");
        o.SetActive(false);
        var w = o.AddComponent<Linked>();
        o.Rect.Stretch();
        // A light veil: the machine stays in view behind the announcement, and taps do not reach it.
        var veil = UiKit.Fill(o, "Shade").AddComponent<Image>();
        veil.Color = new Color4(0.01f, 0.02f, 0.1f, 0.45f);
        veil.RaycastTarget = true;
        // The child must be called "Content", because Linked.GetAniRect looks it up by that name.
        var content = UiKit.Node(o, "Content", BannerPos, BannerSize);

        var rays = UiKit.Image(content, "Rays", UiKit.Sprite(engine, "link_banner_rays"), Vector2.Zero, RaysSize);
        // The rays are decoration and larger than the banner, so they leave pointer input to the
        // veil.
        rays.RaycastTarget = false;
        w.rays = rays.Object.AddComponent<Animator>();
        // Linked closes itself in real time, so the clip must also run on real time to stay in
        // step when the game is paused.
        w.rays.UseRealTime = true;
        w.rays.Add(new AnimationClip(Linked.AnimationName, Linked.ShownSeconds)
        {
            Rotation = AnimationCurve.Linear(0, -40),
            Alpha = AnimationCurve.Smooth((0, 0), (0.15f, 0.9f), (0.8f, 0.9f), (1, 0)),
            Scale = AnimationCurve.Smooth((0, 0.5f), (0.2f, 1.05f), (1, 1.15f)),
        });
        // Both armatures share the same place and size; Linked.OnShow activates one of them,
        // depending on whether the player is in Indonesia.
        w.holding = Armature(engine, content, "Holding", "link_banner");
        w.holding_ID = Armature(engine, content, "HoldingID", "link_banner_id");
        return w;
    }

    /// <summary>A banner that bursts in, settles with a small bounce, holds and fades at the end, on real time.</summary>
    private static Animator Armature(GameEngine engine, SceneObject content, string name, string sprite)
    {
        var img = UiKit.Image(content, name, UiKit.Sprite(engine, sprite), Vector2.Zero, BannerSize);
        img.RaycastTarget = false;
        var ani = img.Object.AddComponent<Animator>();
        ani.UseRealTime = true;
        // Key times are fractions of the clip's ShownSeconds. At 2 s the scale overshoots to 1.12
        // at 0.24 s, dips to 0.96 at 0.4 s and settles at 0.54 s, while the fade-out starts at 1.8
        // s. A changed ShownSeconds therefore stretches every phase and moves the close with it.
        ani.Add(new AnimationClip(Linked.AnimationName, Linked.ShownSeconds)
        {
            Scale = AnimationCurve.Smooth((0, 0.2f), (0.12f, 1.12f), (0.2f, 0.96f), (0.27f, 1f), (1, 1f)),
            Alpha = AnimationCurve.Smooth((0, 0), (0.08f, 1), (0.9f, 1), (1, 0)),
            OffsetY = AnimationCurve.Smooth((0, 0), (0.3f, 0), (0.6f, 8), (0.9f, 0), (1, 0)),
        });
        // Starts hidden so that the two language versions are not drawn over each other.
        img.Object.SetActive(false);
        return ani;
    }

    /// <summary>The extra re-spin offer under <paramref name="layer"/>, hidden: "LinkAd/Content" with "Watch" and "Claim".</summary>
    public static LinkAd CreateLinkAd(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("LinkAd");
        o.SetActive(false);
        var w = o.AddComponent<LinkAd>();
        // There is no close button because leaving must settle the round: the player either
        // watches for more re-spins or claims, and Escape also claims.
        var content = WindowFrame.Build(engine, w, "link_round", OfferSize, closeButton: false);
        UiKit.Image(content, "Emblem", UiKit.Sprite(engine, "link_ad_emblem"), EmblemPos, EmblemSize);
        var desc = UiKit.Text(content, "Desc", Localization.GetString("link_more_spins") ?? "", new Vector2(0, -60), new Vector2(820, 110), 42);
        // The text above is only the wording at build time; the key ties the label to its
        // localized entry.
        desc.Object.AddComponent<LocalizedText>().key = "link_more_spins";
        var watch = UiKit.CaptionButton(content, "Watch", UiKit.Sprite(engine, "btn_gold"), Localization.GetString("watch_video") ?? "WATCH",
            new Vector2(-200, -200), new Vector2(320, 110), w.Watch);
        watch.Object.Find("Text")!.AddComponent<LocalizedText>().key = "watch_video";
        UiKit.Image(watch.Object, "Video", UiKit.Sprite(engine, "badge_video"), new Vector2(-150, 50));
        var claim = UiKit.CaptionButton(content, "Claim", UiKit.Sprite(engine, "btn_green"), Localization.GetString("claim") ?? "CLAIM",
            new Vector2(200, -200), new Vector2(320, 110), w.Claim);
        claim.Object.Find("Text")!.AddComponent<LocalizedText>().key = "claim";
        return w;
    }
}
