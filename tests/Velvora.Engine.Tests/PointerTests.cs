using System.Numerics;
using Velvora.Engine.Rendering;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

public class PointerTests
{
    private static List<string> Watch(Button b, string id = "")
    {
        var log = new List<string>();
        b.Entered += () => log.Add(id + "enter");
        b.Pressed += () => log.Add(id + "press");
        b.Released += () => log.Add(id + "release");
        b.Clicked += () => log.Add(id + "click");
        b.Exited += () => log.Add(id + "leave");
        return log;
    }

    [Fact]
    public void A_tap_gives_enter_press_release_click_leave()
    {
        var (host, scene) = TestScenes.Empty();
        var canvas = scene.CreateObject("Canvas");
        var b = TestScenes.AddButton(canvas, "Spin", new Vector2(200, -100), new Vector2(200, 100));
        var log = Watch(b);
        host.Frame();
        host.Click("Canvas/Spin");
        Assert.Equal(["enter", "press", "release", "click", "leave"], log);
    }

    [Fact]
    public void Sliding_off_then_releasing_leaves_first_and_gives_no_click()
    {
        var (host, scene) = TestScenes.Empty();
        var canvas = scene.CreateObject("Canvas");
        var b = TestScenes.AddButton(canvas, "Spin", new Vector2(0, 0), new Vector2(200, 100));
        var log = Watch(b);
        host.Frame();
        host.Press("Canvas/Spin");
        host.MovePointer(new Vector2(50, 50));
        host.Frame();
        host.Release();
        Assert.Equal(["enter", "press", "leave", "release"], log);
    }

    [Fact]
    public void Topmost_target_wins_and_blocking_panels_and_flags_decide_who_gets_it()
    {
        var (host, scene) = TestScenes.Empty();
        var canvas = scene.CreateObject("Canvas");
        var under = TestScenes.AddButton(canvas, "Under", Vector2.Zero, new Vector2(300, 300));
        var over = TestScenes.AddButton(canvas, "Over", Vector2.Zero, new Vector2(100, 100));
        var logU = Watch(under, "u");
        var logO = Watch(over, "o");
        host.Frame();

        host.Click("Canvas/Over");
        Assert.Contains("oclick", logO);
        Assert.Empty(logU);

        over.GetComponent<Image>()!.RaycastTarget = false; // pointer passes through to the one below
        host.Click("Canvas/Over");
        Assert.Contains("uclick", logU);

        logU.Clear();
        var panel = canvas.AddChild("Blocker");
        panel.Rect.Stretch();
        panel.AddComponent<Image>(); // a plain raycast target with no handler swallows the tap
        host.Click("Canvas/Under");
        Assert.Empty(logU);

        panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        under.Interactable = false;
        host.Click("Canvas/Under");
        Assert.Empty(logU); // reached, but not interactable
        under.Interactable = true;
        host.Click("Canvas/Under");
        Assert.Contains("uclick", logU);
    }

    [Fact]
    public void Clip_excludes_hits_outside_it_and_rotation_is_respected()
    {
        var (host, scene) = TestScenes.Empty();
        var canvas = scene.CreateObject("Canvas");
        var clip = canvas.AddChild("Clip");
        clip.Rect.SizeDelta = new Vector2(100, 100);
        clip.AddComponent<RectClip>();
        var b = TestScenes.AddButton(clip, "Wide", Vector2.Zero, new Vector2(400, 20));
        host.Frame();
        Assert.Same(b.Object, host.Engine.Pointer.Raycast(new Vector2(960, 540)));
        Assert.Null(host.Engine.Pointer.Raycast(new Vector2(960 + 150, 540)));
        clip.GetComponent<RectClip>()!.Enabled = false;
        b.Rect.LocalRotation = 90; // now tall and narrow
        Assert.Null(host.Engine.Pointer.Raycast(new Vector2(960 + 150, 540)));
        Assert.Same(b.Object, host.Engine.Pointer.Raycast(new Vector2(960, 540 + 150)));
    }
}
