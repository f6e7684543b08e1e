using System.Collections;
using Link;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Timing;
using Velvora.Game.Net;
using Velvora.Game.Player;

namespace Velvora.Game.Core;

/// <summary>
/// The day-rollover loop: a component on the object "PassDayLogin", kept across scene changes, one per process.
/// At least once a second (game time) it scans the configuration's day boundaries against the server clock; a
/// boundary passed at most <see cref="CatchWindow"/> seconds before the scan sends the pass-day login, then the loop
/// waits <see cref="AfterLoginWait"/> s before it looks at the next boundary, so each boundary triggers once.
/// Main thread.
/// </summary>
public sealed class PassdayLogin : Component
{
    public const string ObjectName = "PassDayLogin";
    public const float IdleWait = 1f;
    public const float AfterLoginWait = 3f;
    public const ulong CatchWindow = 3;

    /// <summary>The running loop's component, none before the first configuration.</summary>
    public static PassdayLogin? Instance { get; private set; }

    /// <summary>The day boundaries of the current configuration; none until there is one.</summary>
    public ConfigRefresh? refresh;

    /// <summary>Server time taken at the start of the current scan, and the boundary being examined.</summary>
    public long time;
    public int i;

    /// <summary>Pass-day logins this loop has sent.</summary>
    public int LoginsSent { get; private set; }

    private Action<LoginBean>? _returned;

    public static bool IsRunning => Instance is { IsDestroyed: false };

    /// <summary>
    /// Makes the loop's object the first time (its loop starts on its first frame); afterwards only points the loop
    /// at the current configuration, so a restart's new configuration is followed.
    /// </summary>
    public static void StartLoop()
    {
        if (IsRunning && Instance!.Engine == RunningEngine.Current)
        {
            Instance.refresh = LocalPlayer.GetConfigRefresh();
            return;
        }
        var engine = RunningEngine.Current ?? throw new InvalidOperationException("The day-rollover loop needs a running engine.");
        engine.Scenes.Persistent.CreateObject(ObjectName).AddComponent<PassdayLogin>();
    }

    protected override void Awake()
    {
        Instance = this;
        _returned = OnServerReturned;
    }

    protected override void Start()
    {
        refresh = LocalPlayer.GetConfigRefresh();
        StartSequence(Loop());
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Callback of the pass-day login: the login record is already applied; the boundaries are read again.</summary>
    public void OnServerReturned(LoginBean bean) => refresh = LocalPlayer.GetConfigRefresh();

    private IEnumerator Loop()
    {
        var idle = Wait.Seconds(IdleWait);
        var afterLogin = Wait.Seconds(AfterLoginWait);
        while (true)
        {
            while (refresh?.login is null) yield return idle;
            time = LocalPlayer.GetTimestamp();
            for (i = 0; refresh?.login is { } list && i < list.Count; i++)
            {
                // Unsigned: a boundary still ahead gives a huge difference and never fires early.
                ulong d = unchecked((ulong)(time - list[i]));
                if (d > CatchWindow) continue;
                LoginsSent++;
                ApiManager.PassDayLogin(_returned);
                yield return afterLogin;
            }
            yield return idle;
        }
    }
}
