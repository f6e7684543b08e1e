using System.Text.Json;
using Link;
using Velvora.Engine.Headless;
using Velvora.Engine.Resources;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Scenes;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

/// <summary>
/// The slot scene, built by its builder on the headless host with the real art, talking to a scripted game server:
/// "api/slots/play" answers with the next queued record one frame after the request (the test queues them).
/// </summary>
public abstract class SlotSceneTest : GameStateTest
{
    protected readonly HeadlessHost Host;
    protected readonly GameManager Gm;
    protected readonly FakeServer Server = new();

    protected LinkSlotsController Reels => Gm.slotsController!;
    protected LinkSlots Model => Reels.Model;
    protected SpinController Spin => Gm.spinController!;

    protected SlotSceneTest(LocalStatus? status = null, int lives = 30, params SlotsBean[] answers)
    {
        RandomTool.Source = new Random(4321);
        DeviceUtils.ResetForTests();
        LinkSlotsItemPool.Clear();
        Networking.Transport = Server;
        foreach (var a in answers) Server.Queue(a);
        LocalPlayer.UpdateConfigData(new ConfigBean { life = new LifeConfig { max = 30 } });
        LocalPlayer.UpdateLifeBean(new LifeBean { life = new LifeBeanData { timestamp = 0, cd = 0, extra = lives } });
        LocalPlayer.UpdateLocalStatus(status ?? Status(1));
        Host = new HeadlessHost(AssetRoot.Find());
        Server.Engine = Host.Engine;
        UIUtils.ResetForTests();
        Velvora.Game.UI.UIBase.ResetForTests();
        UIUtils.Bind();
        LinkSlotsScene.Register(Host.Engine.Scenes);
        Host.Engine.Scenes.Load(LinkSlotsScene.SceneName);
        Gm = LinkSlotsScene.LastRoot!;
        Host.RunFrames(3);
    }

    public override void Dispose()
    {
        // Unloading destroys the windows, so none stays counted as open.
        foreach (var scene in Host.Engine.Scenes.Loaded.ToArray()) Host.Engine.Scenes.Unload(scene);
        Host.Dispose();
        base.Dispose();
    }

    public static LocalStatus Status(int status, FreeSpinInfo? fs = null, LinkInfo? link = null, BonusInfo? bonus = null)
        => new() { status = status, free_spin_info = fs, link_info = link, bonus_info = bonus };

    /// <summary>A grid given by rows (top first) as the server sends it: a list of columns.</summary>
    public static List<List<SlotsItemBean>> Grid(int[][] rows)
    {
        var cols = new List<List<SlotsItemBean>>();
        for (int c = 0; c < 5; c++)
        {
            var col = new List<SlotsItemBean>();
            for (int r = 0; r < 3; r++) col.Add(new SlotsItemBean { icon_id = rows[r][c] });
            cols.Add(col);
        }
        return cols;
    }

    public static readonly int[][] Plain =
    {
        new[] { 1, 2, 3, 4, 5 },
        new[] { 6, 7, 8, 9, 1 },
        new[] { 2, 3, 4, 5, 6 },
    };

    public static SlotsBean Answer(int[][] rows, LocalStatus? status = null, List<HitBean>? hits = null, Dictionary<string, string>? rewards = null)
        => new() { slots = Grid(rows), local_status = status ?? Status(1), hits = hits, rewards = rewards, total_spin_times = 1 };

    /// <summary>Plays one spin through the button against the queued answer and waits until the button is ready again.</summary>
    protected void PlayRound(SlotsBean answer, int maxFrames = 3000)
    {
        Server.Queue(answer);
        Spin.Tap();
        Assert.True(Host.RunUntil(() => !Spin.running, maxFrames), "the round did not end");
    }

    protected SlotsSymbol OnScreen(int row, int column) => Reels.GetResultSlotsItemController(row, column)!.SlotsItem!.Symbol;
}

/// <summary>A game server that answers from a queue, one frame after each request, on the engine's main thread.</summary>
public sealed class FakeServer : IHttpTransport
{
    public Velvora.Engine.GameEngine? Engine;
    private readonly Queue<object?> _play = new();
    public readonly List<string> Paths = new();
    /// <summary>Every request's parameters (query and form), by name.</summary>
    public readonly List<Dictionary<string, string>> Params = new();
    public Func<string, object?>? Other;

    public void Queue(SlotsBean? answer) => _play.Enqueue(answer);

    public int Pending => _play.Count;

    /// <summary>Seconds (real time) before an answer arrives; 0 = the next frame.</summary>
    public float Delay;

    public int PlayRequests => Paths.Count(p => p == SlotsService.SlotsPlay);

    public void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed)
    {
        var path = new Uri(call.Url).AbsolutePath.TrimStart('/');
        Paths.Add(path);
        var p = new Dictionary<string, string>();
        var uri = new Uri(call.Url);
        foreach (var part in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0) p[Uri.UnescapeDataString(part[..eq])] = Uri.UnescapeDataString(part[(eq + 1)..]);
        }
        if (call.Form is { } form) foreach (var (k, v) in form) p[k] = v;
        Params.Add(p);
        object? data = path == SlotsService.SlotsPlay ? (_play.Count > 0 ? _play.Dequeue() : null) : Other?.Invoke(path);
        int code = data is null ? 7 : 0;
        var body = "{\"code\":" + code + ",\"time\":" + Velvora.Game.Core.TimeUtils.GetTimeStamp() + ",\"message\":\"\",\"data\":" + (data is null ? "null" : JsonInterface.ToString(data)) + "}";
        if (Delay > 0) Engine!.Deferred.Schedule(() => completed(new HttpOutcome(false, 200, body)), Delay);
        else Engine!.MainThread.Post(() => completed(new HttpOutcome(false, 200, body)));
    }
}
