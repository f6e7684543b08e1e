/*
 * Builds the win presentation of the slot scene: flying stars, a sweep of light, the animated
 * icons and the glow for linked symbols. Build calls BuildEffects while the canvas is still
 * inactive, and it fills the passed EffectManager and hands it back. SetIcon stores an entry per
 * symbol, and IconTemplate makes each template by creating an object, giving it the sprite and
 * passing it to a rig function. The rig adds the Animator, its clips and the matching IconEffect,
 * so it has to run before the animator is read back. Entries are indexed by the integer value of
 * SlotsSymbol.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Animation;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;
using Velvora.Game.Slots;

namespace Velvora.Game.Scenes;

public sealed partial class LinkSlotsScene
{
    // ---- win effects ----
    public const float StarStepSeconds = 0.32f;
    /// <summary>
    /// The three colours below are the keys for the start, middle and end of a star's path.
    /// StarGone has alpha 0, so a star has faded out by its last point.
    /// </summary>
    public static readonly Vector2 StarSize = new(64, 64);
    public static readonly Color4 StarGold = new(1f, 0.86f, 0.35f, 1f);
    public static readonly Color4 StarWhite = new(1f, 1f, 0.95f, 0.9f);
    public static readonly Color4 StarGone = new(1f, 1f, 1f, 0f);

    /// <summary>Flight paths of the win stars over a cell (start, middle, end) and their start delays.</summary>
    public static readonly (Vector2 A, Vector2 B, Vector2 C, float Delay)[] StarPaths =
    {
        (new(-90, 90), new(-110, 120), new(-125, 150), 0.00f),
        (new(95, 80), new(120, 105), new(140, 135), 0.12f),
        (new(-80, -95), new(-105, -115), new(-130, -135), 0.24f),
        (new(90, -85), new(115, -110), new(135, -140), 0.36f),
        (new(0, 105), new(10, 135), new(0, 165), 0.48f),
    };

    /// <summary>
    /// With SweepScale applied the band is 360 × 0.72 = 259.2 high, just over the CellPitch of 253.
    /// Keep the two in step when the cell size changes.
    /// </summary>
    public static readonly Vector2 SweepBandSize = new(96, 360);
    public const float SweepSeconds = 0.7f;
    public const float SweepDelay = 0.1f;
    public const float SweepAngle = 24f;
    public static readonly Vector2 SweepScale = new(1f, 0.72f);
    /// <summary>
    /// The sweep runs from -170 to 170, past the cell's half width of 126.5 on both sides, so the
    /// band's centre enters and leaves outside the cell.
    /// </summary>
    public static readonly Vector2 SweepStart = new(-170, 0);
    public static readonly Vector2 SweepEnd = new(170, 0);
    public static readonly Color4 SweepColor = new(1f, 1f, 0.9f, 0.55f);
    /// <summary>
    /// Wider than the 253 cell pitch on purpose of the effect's shape: at the clip's last scale of
    /// 1.35 it measures 405, by which time its alpha is back to 0.
    /// </summary>
    public static readonly Vector2 LinkingGlowSize = new(300, 300);
    public static readonly Color4 LinkingGlowColor = new(1f, 0.82f, 0.3f, 0.9f);

    private static EffectManager BuildEffects(EffectManager effects, ResourceLoader res)
    {
        var starObject = new SceneObject("Star");
        Img(starObject, res.GetSprite("star"), StarSize);
        var star = new StarEffect { itemTemplate = new ObjectTemplate(starObject) };
        foreach (var (a, b, c, delay) in StarPaths)
        {
            // The initializers without "new" add to lists that the item already owns. Points,
            // scales, colours and angles are matched by position, so a fourth path point needs a
            // fourth entry in each list.
            star.items.Add(new StarEffectItem
            {
                points = { a, b, c },
                scale = { new Vector2(0.2f, 0.2f), new Vector2(1.25f, 1.25f), new Vector2(0.3f, 0.3f) },
                color = { StarGold, StarWhite, StarGone },
                rotate = { 0f, 120f, 240f },
                time = StarStepSeconds,
                delayed = delay,
            });
        }

        var sweepObject = new SceneObject("Sweep");
        Img(sweepObject, res.GetSprite("sweep_light"), SweepBandSize);
        var sweep = new SweepLightEffect
        {
            itemTemplate = new ObjectTemplate(sweepObject),
            time = SweepSeconds,
            rotate = SweepAngle,
            scale = SweepScale,
            start = SweepStart,
            end = SweepEnd,
            color = SweepColor,
            delayed = SweepDelay,
        };

        // Line symbols and the wild win with stars, a sweep and the plate.
        for (int s = (int)SlotsSymbol.NORMAL1; s <= (int)SlotsSymbol.WILD; s++)
        {
            // Every index shares the same star and sweep instances, so changing one through any
            // symbol changes it for the whole range. The loop relies on the enum values from
            // NORMAL1 to WILD being consecutive.
            effects.starEffects[s] = star;
            effects.sweepLightEffects[s] = sweep;
            effects.bg[s] = true;
        }

        // A symbol without a SetIcon call gets no icon template here. Each call stores a fresh
        // entry, so a second call for the same symbol would replace the first.
        SetIcon(effects, res, SlotsSymbol.DOLLAR, Dollar);
        SetIcon(effects, res, SlotsSymbol.BONUS, Zeus);
        SetIcon(effects, res, SlotsSymbol.WILD, Wild);
        SetIcon(effects, res, SlotsSymbol.FREESPINS, FreeSpin);
        // The lambda fixes the clip length and peak scale, because SetIcon accepts only a function
        // from object to effect.
        SetIcon(effects, res, SlotsSymbol.NORMAL3, o => Popping<HornIconEffect>(o, 0.85f, 1.15f));
        SetIcon(effects, res, SlotsSymbol.NORMAL5, o => Popping<PaperIconEffect>(o, 0.8f, 1.14f));
        SetIcon(effects, res, SlotsSymbol.NORMAL6, o => Popping<HelmetIconEffect>(o, 0.9f, 1.18f));
        SetIcon(effects, res, SlotsSymbol.NORMAL7, o => Popping<ShieldIconEffect>(o, 0.9f, 1.2f));
        SetIcon(effects, res, SlotsSymbol.NORMAL9, Zeus);

        // The glow grows from 0.7 to 1.35 while its alpha rises and returns to 0, so it neither
        // pops in nor cuts off at the end of the 0.8 s clip.
        var linking = new SceneObject("Linking");
        var glow = Img(linking, res.GetSprite("glow"), LinkingGlowSize);
        glow.Color = LinkingGlowColor;
        var animator = linking.AddComponent<Animator>();
        animator.Add(new AnimationClip("newAnimation", 0.8f)
        {
            Scale = AnimationCurve.Smooth((0f, 0.7f), (0.5f, 1.15f), (1f, 1.35f)),
            Alpha = AnimationCurve.Smooth((0f, 0f), (0.35f, 1f), (1f, 0f)),
        });
        var effect = linking.AddComponent<LinkingIconEffect>();
        effect.component = animator;
        // Wrapped last, once the image, clip and animator reference are all in place.
        effects.linkEffectTemplate = new ObjectTemplate(linking);
        return effects;
    }

    private static void SetIcon(EffectManager effects, ResourceLoader res, SlotsSymbol symbol, Func<SceneObject, IconEffect> rig)
    {
        // The rig runs once per template, so the default and the language variant each own their
        // object, animator and clips.
        var entry = new LanguageIconEffects { defaultTemplate = IconTemplate(res.GetSprite(SpriteName(symbol)), symbol, rig) };
        // Only the free-spin symbol has a language variant. When its sprite is missing the pattern
        // fails, iconTemplates is left as it was, and only the default template is set.
        if (symbol == SlotsSymbol.FREESPINS && res.GetSprite("symbol_13_id") is { } id)
            entry.iconTemplates = new[] { new LanguageIconEffect { language = LanguageCode.ID, iconTemplate = IconTemplate(id, symbol, rig) } };
        effects.languageIconTemplates[(int)symbol] = entry;
    }

    /// <summary>
    /// Two digits in the invariant culture, so 3 gives "symbol_03". BuildSprites composes the same
    /// names, and both must follow the resource naming.
    /// </summary>
    private static string SpriteName(SlotsSymbol s) => "symbol_" + ((int)s).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    private static ObjectTemplate IconTemplate(Sprite? sprite, SlotsSymbol symbol, Func<SceneObject, IconEffect> rig)
    {
        // The object is named with the pool manager's key for the symbol, not with a free label.
        var o = new SceneObject(GamePoolManager.IconKey(symbol));
        Img(o, sprite, new Vector2(SymbolSize, SymbolSize));
        var effect = rig(o);
        // Valid only after the rig has run, since the rig is what adds the Animator. A new rig
        // must go through Anim, or this reference stays null.
        effect.component = o.GetComponent<Animator>();
        return new ObjectTemplate(o);
    }

    // ---- icon animation rigs (keyframed stand-ins for the skeletal animations) ----

    private static Animator Anim(SceneObject o) => o.GetComponent<Animator>() ?? o.AddComponent<Animator>();

    /// <summary>
    /// Starts and ends at scale 1 and rotation 0, so the icon returns to its resting pose. Key
    /// times run from 0 to 1 whatever the clip's length.
    /// </summary>
    private static AnimationClip Pop(string name, float seconds, float peak) => new(name, seconds)
    {
        Scale = AnimationCurve.Smooth((0f, 1f), (0.35f, peak), (0.7f, 0.96f), (1f, 1f)),
        Rotation = AnimationCurve.Smooth((0f, 0f), (0.3f, -6f), (0.6f, 5f), (1f, 0f)),
    };

    /// <summary>
    /// The first and last keys are equal, so repeats join without a jump. It passes a default play
    /// count of 0, where the other clips keep the constructor's default.
    /// </summary>
    private static AnimationClip Loop(string name, float seconds, float swell, float sway) => new(name, seconds, defaultPlayCount: 0)
    {
        Scale = AnimationCurve.Smooth((0f, 1f), (0.5f, swell), (1f, 1f)),
        Rotation = AnimationCurve.Smooth((0f, 0f), (0.25f, -sway), (0.75f, sway), (1f, 0f)),
    };

    /// <summary>
    /// Ends at scale 1 and full alpha, the scale at which Loop begins, so an entrance can pass into
    /// a loop smoothly.
    /// </summary>
    private static AnimationClip Enter(string name, float seconds) => new(name, seconds)
    {
        Scale = AnimationCurve.Smooth((0f, 0.55f), (0.55f, 1.22f), (0.8f, 0.95f), (1f, 1f)),
        Alpha = AnimationCurve.Smooth((0f, 0.4f), (0.3f, 1f), (1f, 1f)),
    };

    private static IconEffect Dollar(SceneObject o)
    {
        Anim(o).Add(Loop("newAnimation", 1.2f, 1.09f, 4f));
        return o.AddComponent<DollarIconEffect>();
    }

    private static IconEffect FreeSpin(SceneObject o)
    {
        // The entrance and the loop go on one animator, under the names "1" and "2".
        var a = Anim(o);
        a.Add(Enter("1", 0.6f));
        a.Add(Loop("2", 1.4f, 1.07f, 3f));
        return o.AddComponent<FreeSpinIconEffect>();
    }

    private static IconEffect Wild(SceneObject o)
    {
        var a = Anim(o);
        // Begins enlarged at 1.3 and tilted by -10, then settles at scale 1 and rotation 0, the
        // pose from which "idle2" starts.
        a.Add(new AnimationClip("open", 0.55f)
        {
            Scale = AnimationCurve.Smooth((0f, 1.3f), (0.45f, 0.9f), (0.75f, 1.06f), (1f, 1f)),
            Rotation = AnimationCurve.Smooth((0f, -10f), (0.5f, 6f), (1f, 0f)),
        });
        a.Add(Loop("idle2", 1.6f, 1.05f, 2f));
        return o.AddComponent<WildIconEffect>();
    }

    /// <summary>
    /// Shared by BONUS and NORMAL9, so a change to these clips shows on both symbols.
    /// </summary>
    private static IconEffect Zeus(SceneObject o)
    {
        var a = Anim(o);
        a.Add(Enter("Open", 0.7f));
        a.Add(Loop("Idle", 1.8f, 1.06f, 2.5f));
        return o.AddComponent<ZeusIconEffect>();
    }

    // The normal symbols' animation: one pop of the given length and peak scale.
    private static T Popping<T>(SceneObject o, float seconds, float peak) where T : IconEffect, new()
    {
        // Anim reuses an existing Animator, so calling this on an object that has one adds a clip
        // rather than a second component.
        Anim(o).Add(Pop("newAnimation", seconds, peak));
        return o.AddComponent<T>();
    }
}
