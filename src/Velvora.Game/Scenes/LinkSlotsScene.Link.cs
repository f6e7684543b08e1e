/*
 * Builds the bolt and flash shown when a link round's coins are collected. BuildLinkCollect
 * creates both under the machine and hands them to a LinkAnimator, which Build later attaches to
 * the scene's animators. Strike turns numbered sprites into a one-clip animator, and ToMachine
 * converts the HUD's canvas points into the machine's scaled space.
 */
using System.Globalization;
using System.Numerics;
using Velvora.Engine.Animation;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Game.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Scenes;

public sealed partial class LinkSlotsScene
{
    // ---- link collect ----
    public static readonly Vector2 BoltSize = new(96, 280);
    public static readonly Vector2 BoltFlashSize = new(256, 256);
    public const int BoltFrames = 8;
    public const int FlashFrames = 6;
    /// <summary>
    /// Eight frames in 0.5 s average 0.0625 s each; the flash's six in 0.45 s average 0.075 s.
    /// </summary>
    public const float BoltSeconds = 0.5f;
    public const float FlashSeconds = 0.45f;

    /// <summary>The link round's collect: a bolt and its flash, in the machine's overlay coordinates, hidden until a round ends.</summary>
    private static LinkAnimator BuildLinkCollect(SceneObject machine, ResourceLoader res)
    {
        var link = Child(machine, "LinkCollect");
        var collect = link.AddComponent<LinkAnimator>();
        var bolt = Child(link, "Bolt");
        collect.component = Strike(bolt, res, "link_bolt_", BoltFrames, BoltSeconds, BoltSize);
        var flash = Child(link, "Flash");
        collect.blink = Strike(flash, res, "link_flash_", FlashFrames, FlashSeconds, BoltFlashSize);
        collect.chips = ToMachine(HudBuilder.WinChipsPos);
        collect.money = ToMachine(HudBuilder.WinMoneyPos);
        link.SetActive(false);
        return collect;
    }

    /// <summary>A frame sequence played once per coin, on real time like the rest of the presentation; hidden until then.</summary>
    private static Animator Strike(SceneObject o, ResourceLoader res, string prefix, int frames, float seconds, Vector2 size)
    {
        var sprites = new List<Sprite>(frames);
        // Missing frames are skipped, so the clip may hold fewer sprites over the same duration.
        // With none found, the image starts with a null sprite and the clip gets an empty array.
        for (int i = 0; i < frames; i++)
            if (res.GetSprite(prefix + i.ToString("00", CultureInfo.InvariantCulture)) is { } s) sprites.Add(s);
        Img(o, sprites.Count > 0 ? sprites[0] : null, size);
        var ani = o.AddComponent<Animator>();
        ani.UseRealTime = true;
        ani.Add(new AnimationClip(LinkAnimator.AnimationName, seconds) { Frames = sprites.ToArray() });
        LinkAnimator.HideWhenPlayed(ani);
        o.SetActive(false);
        return ani;
    }

    /// <summary>
    /// Undoes the machine's offset and scale: canvas (84, 54) becomes (84, 84) / 0.84 = (100, 100).
    /// </summary>
    private static Vector2 ToMachine(Vector2 canvasPoint) => (canvasPoint - MachinePosition) / MachineScale;
}
