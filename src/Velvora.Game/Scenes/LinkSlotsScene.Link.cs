using System.Numerics;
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

    /// <summary>The link round's collect: a bolt and its flash, in the machine's overlay coordinates, hidden until a round ends.</summary>
    private static LinkAnimator BuildLinkCollect(SceneObject machine, ResourceLoader res)
    {
        var link = Child(machine, "LinkCollect");
        var collect = link.AddComponent<LinkAnimator>();
        var bolt = Child(link, "Bolt");
        collect.component = Img(bolt, res.GetSprite("bolt"), BoltSize);
        bolt.SetActive(false);
        var flash = Child(link, "Flash");
        collect.blink = Img(flash, res.GetSprite("bolt_flash"), BoltFlashSize);
        flash.SetActive(false);
        collect.chips = ToMachine(HudBuilder.WinChipsPos);
        collect.money = ToMachine(HudBuilder.WinMoneyPos);
        link.SetActive(false);
        return collect;
    }

    private static Vector2 ToMachine(Vector2 canvasPoint) => (canvasPoint - MachinePosition) / MachineScale;
}
