using System.Numerics;
using Link;
using Velvora.Engine;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.SceneManagement;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Scenes;
using Velvora.Game.Slots;
using Velvora.Game.Tests.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Scenes;

/// <summary>
/// The hall and the machine in windows of 4 : 3, 16 : 9 and 21 : 9, in both languages: the backdrop fills the
/// window, everything drawn stays inside it, the HUD keeps to the window's edges, the modal dim covers it all and
/// the lucky-box bubble stays clear of the wheel.
/// </summary>
public sealed class WindowShapeTests : GameStateTest
{
    private HeadlessHost? _host;

    public static TheoryData<int, int, bool> Shapes()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (1600, 1200), (1920, 1080), (2560, 1080) })
        {
            data.Add(w, h, false);
            data.Add(w, h, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_machine_fills_the_window_keeps_its_hud_on_the_edges_and_draws_nothing_outside(int w, int h, bool indonesian)
    {
        var host = StartMachine(w, h, indonesian);
        var gm = LinkSlotsScene.LastRoot!;
        var hud = gm.uIController!;
        // The spin hint and the skill bubble are the widest pieces at the right; show them too.
        gm.spinController!.guide!.SetActive(true);
        hud.skillParent!.SetActive(true);
        host.RunFrames(3);

        var view = host.Engine.View;
        Assert.Equal((float)w / h, view.Width / view.Height, 2);
        AssertBackdropCovers(host, view);
        AssertNothingDrawnOutside(host, view);

        Assert.InRange(Rect(host, "HUD/TopBar").Y - view.Y, -1, 1);
        Assert.InRange(Rect(host, "HUD/TopBar").Width, view.Width - 1, view.Width + 1);
        var gaps = EdgeGaps(host, indonesian);

        // The lucky-box bubble stands clear of the wheel button below it, in both layouts.
        Assert.True(host.IsActive("HUD/LuckyBox"));
        Assert.InRange(Rect(host, "HUD/LuckyBox").X - view.X, 0, 200);
        var box = Rect(host, "HUD/LuckyBox");
        var wheel = Rect(host, "HUD/Wheel");
        Assert.True(RectF.Intersect(box, wheel) is { Width: <= 0 } or { Height: <= 0 }, $"lucky box {box} overlaps the wheel {wheel}");

        // The top bar's pieces, their icons and buttons included, stand apart (the level-reward gift and the
        // money panel's coin in Indonesian).
        var bar = TopBarPieces.Where(p => host.IsActive("HUD/" + p)).Select(p => (p, Drawn(host.Require("HUD/" + p)))).ToList();
        Assert.Contains(bar, b => b.p == (indonesian ? "LevelEnter" : "Home"));
        for (int i = 0; i < bar.Count; i++)
            for (int j = i + 1; j < bar.Count; j++)
            {
                var cut = RectF.Intersect(bar[i].Item2, bar[j].Item2);
                Assert.True(cut.Width <= 0 || cut.Height <= 0, $"{bar[i].p} {bar[i].Item2} overlaps {bar[j].p} {bar[j].Item2}");
            }

        // A modal window's dim covers the whole window, side HUD included.
        hud.OnSettingClick();
        host.RunSeconds(1);
        AssertDimCovers(host, view);

        // Edge pieces keep the distance to their edge that they have on the reference screen, also after a resize.
        host.Window.Resize(Canvas.Width, Canvas.Height);
        host.RunFrames(2);
        var reference = EdgeGaps(host, indonesian);
        foreach (var (name, gap) in gaps)
            Assert.True(MathF.Abs(gap - reference[name]) <= 1.5f, $"{name}: {gap} from its edge at {w}x{h}, {reference[name]} on 1920x1080");
    }

    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(1600, 1200)]
    public void Help_pages_are_a_window_width_apart_so_no_neighbour_shows_also_after_a_resize(int w, int h)
    {
        // first opened on the reference screen, then the window takes its shape and the help is opened again
        var host = StartMachine(Canvas.Width, Canvas.Height, false);
        var help = (Help)LinkSlotsScene.LastRoot!.uIController!.help!;
        void OpenAndDrag()
        {
            UIController.ShowHelp();
            host.RunSeconds(1);
            help.OnRightClicked();
            // a drag shows every page while it lasts
            help.OnDragBegan();
            host.RunFrames(2);
        }
        OpenAndDrag();
        help.OnBackClicked();
        host.RunFrames(2);
        host.Window.Resize(w, h);
        host.RunFrames(2);
        OpenAndDrag();

        var view = host.Engine.View;
        for (int i = 0; i < Help.PageCount; i++)
        {
            var panel = HeadlessHost.CanvasRectOf(help.content[i].Owner.Find("Panel")!);
            var cut = RectF.Intersect(panel, view);
            bool seen = cut.Width > 0 && cut.Height > 0;
            Assert.True(seen == (i == help.index), $"page {i + 1} panel {panel} in the window {view} while page {help.index + 1} is shown");
            if (i == help.index) Assert.True(Holds(view, panel), $"the shown page {panel} is cut by the window {view}");
        }
        int shown = help.index;
        help.OnDragEnded(help.parentContent!.LocalPosition.X);
        Assert.Equal(shown, help.index);
    }

    private static readonly string[] TopBarPieces = ["Home", "Level", "LevelEnter", "Money", "Chips", "Spins", "SpinTime", "Session", "Help", "Settings"];

    /// <summary>The box around what <paramref name="o"/> and its active children draw.</summary>
    private static RectF Drawn(SceneObject o)
    {
        var box = HeadlessHost.CanvasRectOf(o);
        foreach (var c in o.Children)
        {
            if (!c.ActiveInHierarchy || c.GetComponent<Velvora.Engine.Widgets.Image>() is not { Sprite: not null }) continue;
            var r = Drawn(c);
            float x = MathF.Min(box.X, r.X), y = MathF.Min(box.Y, r.Y);
            box = new RectF(x, y, MathF.Max(box.Right, r.Right) - x, MathF.Max(box.Bottom, r.Bottom) - y);
        }
        return box;
    }

    /// <summary>How far each edge-bound HUD piece is from the window edge it belongs to.</summary>
    private static Dictionary<string, float> EdgeGaps(HeadlessHost host, bool indonesian)
    {
        var v = host.Engine.View;
        RectF R(string p) => Rect(host, "HUD/" + p);
        return new()
        {
            ["left top"] = R(indonesian ? "Level" : "Home").X - v.X,
            ["top"] = R("Money").Y - v.Y,
            ["settings right"] = v.Right - R("Settings").Right,
            ["settings top"] = R("Settings").Y - v.Y,
            ["session top"] = R("Session").Y - v.Y,
            ["wheel left"] = R("Wheel").X - v.X,
            ["cash left"] = R("Cash").X - v.X,
            ["cash bottom"] = v.Bottom - R("Cash").Bottom,
            ["bonus right"] = v.Right - R("Bonus").Right,
            ["meters bottom"] = v.Bottom - R("WinChips").Bottom,
        };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_hall_fills_the_window_and_draws_nothing_outside(int w, int h, bool indonesian)
    {
        var host = NewHost(w, h, indonesian);
        host.Engine.Scenes.Register("Base", (s, _) => s.CreateObject("Machine"));
        GameStartup.RegisterScenes(host.Engine);
        host.Engine.Scenes.Persistent.Add(new ObjectTemplate(Toast.BuildPrototype(host.Engine.Resources)).Instantiate());
        host.Engine.Scenes.Load("Base");
        LocalPlayer.UpdateBalance(new Balance { money = 123456.5f, chips = 987654321 });
        host.Engine.Scenes.Load(Lobby.SceneName, LoadSceneMode.Additive);
        host.RunFrames(3);

        var view = host.Engine.View;
        AssertBackdropCovers(host, view);
        AssertNothingDrawnOutside(host, view);
        // The balances sit in the top corners of the window, whatever its shape.
        Assert.InRange(Rect(host, "Canvas/Money").X - view.X, 0, 120);
        Assert.InRange(view.Right - Rect(host, "Canvas/Chips").Right, 0, 120);
        Assert.InRange(Rect(host, "Canvas/Money").Y - view.Y, 0, 120);
    }

    private HeadlessHost NewHost(int w, int h, bool indonesian)
    {
        LocalPlayer.LoginBean = new LoginBean { user_id = 42, country = indonesian ? "ID" : "US" };
        Localization.SetLanguageCode(indonesian ? LanguageCode.ID : LanguageCode.DEFAULT);
        _host = new HeadlessHost(AssetRoot.Find(), windowWidth: w, windowHeight: h);
        return _host;
    }

    private HeadlessHost StartMachine(int w, int h, bool indonesian)
    {
        RandomTool.Source = new Random(4321);
        LinkSlotsItemPool.Clear();
        var server = new FakeServer();
        Networking.Transport = server;
        LocalPlayer.UpdateConfigData(new ConfigBean { life = new LifeConfig { max = 30 } });
        LocalPlayer.UpdateLifeBean(new LifeBean { life = new LifeBeanData { timestamp = 0, cd = 0, extra = 30 } });
        LocalPlayer.UpdateLocalStatus(SlotSceneTest.Status(1));
        LocalPlayer.Balance = new Balance { money = 123456.5f, chips = 987654321 };
        LocalPlayer.DailyLuckyBox = 1;
        var host = NewHost(w, h, indonesian);
        server.Engine = host.Engine;
        UIUtils.Bind();
        LinkSlotsScene.Register(host.Engine.Scenes);
        host.Engine.Scenes.Load(LinkSlotsScene.SceneName);
        host.RunFrames(3);
        var hud = LinkSlotsScene.LastRoot!.uIController!;
        hud.OnOrganicFetched();
        hud.UpdateLevel();
        hud.TryLuckyBoxEnterShow();
        host.RunFrames(2);
        return host;
    }

    private static RectF Rect(HeadlessHost host, string path) => HeadlessHost.CanvasRectOf(host.Require(path));

    private static bool Holds(RectF outer, RectF inner, float slack = 1) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.Right <= outer.Right + slack && inner.Bottom <= outer.Bottom + slack;

    private static void AssertBackdropCovers(HeadlessHost host, RectF view)
    {
        var first = host.Graphics.LastFrame[0];
        Assert.Equal(DrawKind.Sprite, first.Kind);
        Assert.True(Holds(first.Dest, view, 0.5f), $"the backdrop {first.Dest} leaves part of the window {view} bare");
        // Covering, not stretching: the part of the picture shown has the window's shape.
        var src = first.Source;
        Assert.Equal(view.Width / view.Height, src.Width / src.Height, 2);
    }

    private static void AssertDimCovers(HeadlessHost host, RectF view)
    {
        bool found = false;
        foreach (ref readonly var c in host.Graphics.LastFrame)
            if (c.Kind is DrawKind.Rect or DrawKind.Sprite && c.Color.A > 0.5f && c.Color.R < 0.1f && c.Color.G < 0.1f && c.Color.B < 0.1f
                && Holds(c.Dest, view, 0.5f))
                found = true;
        Assert.True(found, "no dim over the whole window while a window is open");
    }

    /// <summary>Every sprite, box and text run of the frame, as cut by its clip, lies inside the window.</summary>
    private static void AssertNothingDrawnOutside(HeadlessHost host, RectF view)
    {
        var outside = new List<string>();
        var clip = view;
        bool first = true;
        foreach (ref readonly var c in host.Graphics.LastFrame)
        {
            switch (c.Kind)
            {
                case DrawKind.PushClip: clip = c.Dest; continue;
                case DrawKind.PopClip: clip = c.Unclipped ? view : c.Dest; continue;
                case DrawKind.Polyline: continue;
            }
            if (c.Color.A <= 0.01f) continue;
            var box = c.Kind == DrawKind.Text ? TextBox(host, in c) : c.Dest;
            if (first)
            {
                // The backdrop is drawn to cover; its box is the window's own.
                first = false;
                continue;
            }
            var cut = RectF.Intersect(box, clip);
            if (cut.Width <= 0 || cut.Height <= 0) continue;
            if (!Holds(view, cut)) outside.Add($"{c.Kind} {(c.Kind == DrawKind.Text ? '"' + c.Text + '"' : c.Texture?.Name)} at {cut}");
        }
        Assert.True(outside.Count == 0, $"drawn outside the window {view}:\n" + string.Join("\n", outside));
    }

    private static RectF TextBox(HeadlessHost host, in DrawCommand c)
    {
        var m = host.Graphics.MeasureText(c.Font, c.Text, c.FontSize, c.Spacing);
        var b = c.Dest;
        float x = b.X + c.HAlign switch { HAlign.Center => (b.Width - m.Width) * 0.5f, HAlign.Right => b.Width - m.Width, _ => 0 };
        float y = b.Y + c.VAlign switch { VAlign.Middle => (b.Height - m.Height) * 0.5f, VAlign.Bottom => b.Height - m.Height, _ => 0 };
        return new RectF(x, y, m.Width, m.Height);
    }

    public override void Dispose()
    {
        if (_host != null) HeadlessGameTest.TearDown(_host);
        base.Dispose();
    }
}
