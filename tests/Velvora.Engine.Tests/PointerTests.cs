/*
 * Checks which object a pointer action reaches and which events follow, in what order. The tests
 * build a small scene, run a frame, then drive the host's pointer and compare logs filled by
 * button events or by a component that handles drags. They cover taps, stacking and blocking,
 * clipping, drags, hover mode and scripted taps. Log order is part of what is tested, so most
 * checks compare whole lists.
 */
using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Input;
using Velvora.Engine.Rendering;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

public class PointerTests
{
    /// <summary>
    /// Subscribes to the five pointer events and returns the live list, so it keeps filling after
    /// the call. The id is put before each entry to tell two buttons apart.
    /// </summary>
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
        // In the default mode the enter comes with the press and the leave follows the click, as
        // with a finger that touches and lifts.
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
        // The button covers x 860 to 1060 and y 490 to 590, so this point is well outside. The
        // frame after it delivers the leave before the release; the release still goes to the
        // button that was pressed.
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
        // Both buttons share a centre and this one is added later, so it lies on top.
        var over = TestScenes.AddButton(canvas, "Over", Vector2.Zero, new Vector2(100, 100));
        var logU = Watch(under, "u");
        var logO = Watch(over, "o");
        host.Frame();

        host.Click("Canvas/Over");
        Assert.Contains("oclick", logO);
        Assert.Empty(logU);

        over.GetComponent<Image>()!.RaycastTarget = false; // pointer passes through to the one below
        // The click still aims at the centre of Over, which is also the centre of Under.
        host.Click("Canvas/Over");
        Assert.Contains("uclick", logU);

        logU.Clear();
        var panel = canvas.AddChild("Blocker");
        panel.Rect.Stretch();
        panel.AddComponent<Image>(); // a plain raycast target with no handler swallows the tap
        host.Click("Canvas/Under");
        Assert.Empty(logU);

        // The panel now lets the pointer through, and Over has been out of the way since its
        // RaycastTarget was cleared, so Under is what the next clicks hit.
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
        // The button reaches from x 760 to 1160, so 1110 is on it, but the clip ends at 1010.
        Assert.Null(host.Engine.Pointer.Raycast(new Vector2(960 + 150, 540)));
        // The clip must go first: the turned button is checked at y 690, and the clip ends at 590.
        // Raycast is asked without a frame in between, so it has to use the current rotation.
        clip.GetComponent<RectClip>()!.Enabled = false;
        b.Rect.LocalRotation = 90; // now tall and narrow
        Assert.Null(host.Engine.Pointer.Raycast(new Vector2(960 + 150, 540)));
        Assert.Same(b.Object, host.Engine.Pointer.Raycast(new Vector2(960, 540 + 150)));
    }

    /// <summary>Logs every pointer event it gets, with the pointer's distance from the press for drags.</summary>
    private sealed class Draggable : Component, IDragHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Distances are totals from the press point, not steps since the last event.
        /// </summary>
        public void OnBeginDrag(PointerEvent e) => Log.Add($"begin {(e.Position - e.PressPosition).X}");
        public void OnDrag(PointerEvent e) => Log.Add($"drag {(e.Position - e.PressPosition).X}");
        public void OnEndDrag(PointerEvent e) => Log.Add("end");
        public void OnPointerDown(PointerEvent e) => Log.Add("down");
        public void OnPointerUp(PointerEvent e) => Log.Add("up");
        public void OnPointerClick(PointerEvent e) => Log.Add("click");
    }

    /// <summary>
    /// Moves relative to the current position and runs one frame, so successive calls add up and
    /// each is a separate step for the pointer.
    /// </summary>
    private static void MoveBy(Headless.HeadlessHost host, float dx)
    {
        host.MovePointer(host.Input.PointerPosition + new Vector2(dx, 0));
        host.Frame();
    }

    [Fact]
    public void Drag_begins_past_the_threshold_follows_each_move_and_ends_after_the_release()
    {
        var (host, scene) = TestScenes.Empty();
        var card = scene.CreateObject("Card");
        card.Rect.SizeDelta = new Vector2(400, 100);
        card.AddComponent<Image>();
        var d = card.AddComponent<Draggable>();
        host.Frame();
        host.Press("Card");
        MoveBy(host, 6); // under the 10 px threshold
        Assert.Equal(["down"], d.Log);
        MoveBy(host, 6);
        host.Frame(); // no movement, no drag event
        MoveBy(host, 8);
        host.Release();
        // The second move brings the total to 12, past the threshold, and gives begin and drag in
        // the same frame. The pointer is still on the card at the release, so a click comes even
        // after a drag, before the end.
        Assert.Equal(["down", "begin 12", "drag 12", "drag 20", "up", "click", "end"], d.Log);

        d.Log.Clear();
        host.Engine.Pointer.DragThreshold = 30;
        host.Press("Card");
        // A total of 20 stays under the new threshold of 30, so this remains a plain tap.
        MoveBy(host, 20);
        host.Release();
        Assert.Equal(["down", "up", "click"], d.Log);
    }

    [Fact]
    public void Sliding_off_while_dragging_keeps_the_drag_but_gives_leave_and_no_click()
    {
        var (host, scene) = TestScenes.Empty();
        var b = TestScenes.AddButton(scene.CreateObject("Canvas"), "Knob", Vector2.Zero, new Vector2(100, 100));
        var d = b.Object.AddComponent<Draggable>();
        var log = Watch(b);
        host.Frame();
        host.Press("Canvas/Knob");
        MoveBy(host, 30);
        // The knob reaches 50 to either side of its centre. At 30 the drag begins on it; at 130
        // the pointer is off, which costs the click, but drag events go on until the release.
        MoveBy(host, 100); // off the knob
        MoveBy(host, 20);
        host.Release();
        Assert.Equal(["enter", "press", "leave", "release"], log);
        Assert.Equal(["down", "begin 30", "drag 30", "drag 130", "drag 150", "up", "end"], d.Log);
    }

    [Fact]
    public void A_drag_taken_over_by_an_enclosing_list_releases_the_button_without_a_click()
    {
        var (host, scene) = TestScenes.Empty();
        var list = scene.CreateObject("List");
        list.Rect.SizeDelta = new Vector2(800, 400);
        var d = list.AddComponent<Draggable>();
        var b = TestScenes.AddButton(list, "Row", Vector2.Zero, new Vector2(600, 100));
        var log = Watch(b);
        host.Frame();
        host.Press("List/Row");
        MoveBy(host, 15); // still over the button, as a list moving with the pointer would be
        // The list handles the drag and the button does not, so the button is released the moment
        // the drag begins. Its leave waits until the pointer is really let go.
        Assert.Equal(["enter", "press", "release"], log);
        MoveBy(host, 15);
        host.Release();
        Assert.Equal(["enter", "press", "release", "leave"], log);
        // The press went to the button, so the list logs no down, up or click, just the drag.
        Assert.Equal(["begin 15", "drag 15", "drag 30", "end"], d.Log);
    }

    [Fact]
    public void Hover_mode_enters_and_leaves_with_the_pointer_pressed_or_not()
    {
        var (host, scene) = TestScenes.Empty();
        host.Engine.Pointer.Mode = PointerMode.Hover;
        var b = TestScenes.AddButton(scene.CreateObject("Canvas"), "Spin", Vector2.Zero, new Vector2(200, 100));
        var log = Watch(b);
        var centre = new Vector2(960, 540);
        // Starting off the button makes the enter below come from the move alone.
        host.MovePointer(new Vector2(100, 100));
        host.Frame();
        host.MovePointer(centre);
        host.Frame();
        Assert.Equal(["enter"], log);
        host.Click("Canvas/Spin");
        Assert.Equal(["enter", "press", "release", "click"], log); // a click does not leave
        host.Press("Canvas/Spin");
        host.MovePointer(new Vector2(100, 100));
        host.Frame();
        host.MovePointer(centre);
        host.Frame();
        host.Release();
        // The pointer leaves and returns while held down; since the release happens over the
        // button again, it still counts as a click.
        Assert.Equal(["enter", "press", "release", "click", "press", "leave", "enter", "release", "click"], log);
        host.Input.PointerPresent = false; // the pointer left the window
        host.Frame();
        Assert.Equal("leave", log[^1]);
    }

    [Fact]
    public void A_scripted_tap_reaches_only_what_the_pointer_would_reach()
    {
        var (host, scene) = TestScenes.Empty();
        var canvas = scene.CreateObject("Canvas");
        var b = TestScenes.AddButton(canvas, "Spin", new Vector2(200, -100), new Vector2(200, 100));
        var log = Watch(b);
        host.Frame();
        Assert.True(host.Engine.Pointer.Tap(b.Object));
        // A scripted tap gives no enter or leave, unlike a click made by moving the host's
        // pointer.
        Assert.Equal(["press", "release", "click"], log);

        log.Clear();
        var cover = canvas.AddChild("Cover");
        cover.Rect.SizeDelta = new Vector2(400, 400);
        cover.Rect.AnchoredPosition = new Vector2(200, -100);
        cover.AddComponent<Image>();
        Assert.False(host.Engine.Pointer.Tap(b.Object)); // under a panel
        // The cover is hidden before the button, so the refusal that follows is due to the
        // button's own state.
        cover.SetActive(false);
        b.Object.SetActive(false);
        Assert.False(host.Engine.Pointer.Tap(b.Object)); // hidden
        // A refused tap returns false and sends the button no events at all.
        Assert.Empty(log);
    }
}
