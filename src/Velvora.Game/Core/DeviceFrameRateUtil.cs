using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Scene;

namespace Velvora.Game.Core;

/// <summary>
/// The frame-time probe, a component on the object "FrameRateUtil" that survives scene changes. Every frame it
/// counts the frame as easy (≤ 0.04 s), warning (≤ 0.1 s) or serious; every 120 frames it gives one verdict and
/// starts counting again. Frame times are scaled (game) seconds.
/// </summary>
public sealed class DeviceFrameRateUtil : Component
{
    public const string ObjectName = "FrameRateUtil";
    public const int WindowFrames = 120;
    public const float EasyMax = 0.04f;
    public const float WarningMax = 0.1f;

    /// <summary>More than this many slow frames in a window give a verdict of that kind.</summary>
    public const int VerdictThreshold = 23;

    /// <summary>The probe's object while a probe runs.</summary>
    public static SceneObject? leaked;

    private static DeviceFrameRateUtil? s_probe;

    public Action? normal;
    public Action<int>? warning;
    public Action<int>? serious;
    public int eazyTimes;
    public int warningTimes;
    public int seriousTimes;

    /// <summary>The running probe, if any.</summary>
    public static DeviceFrameRateUtil? Probe => s_probe;

    /// <summary>Makes the probe if there is none and (re)sets its callbacks; the counters keep counting.</summary>
    public static void StartTest(Action normal, Action<int>? warning = null, Action<int>? serious = null)
    {
        if (s_probe is null || s_probe.IsDestroyed)
        {
            var engine = RunningEngine.Current;
            SceneObject o;
            if (engine is not null)
            {
                o = engine.Scenes.Persistent.CreateObject(ObjectName);
            }
            else
            {
                // Without an engine the host feeds frame times through Tick.
                o = new SceneObject(ObjectName);
            }
            s_probe = o.AddComponent<DeviceFrameRateUtil>();
            leaked = o;
        }
        s_probe.normal = normal;
        s_probe.warning = warning;
        s_probe.serious = serious;
    }

    /// <summary>Destroys the probe, if any.</summary>
    public static void EndTest()
    {
        var o = leaked;
        leaked = null;
        s_probe = null;
        o?.Destroy();
    }

    /// <summary>For hosts that run without the engine: one frame of <paramref name="deltaTime"/> scaled seconds.</summary>
    public static void Tick(float deltaTime)
    {
        if (s_probe is { } p && p.Object.Scene is null) p.Count(deltaTime);
    }

    protected override void Update() => Count(Time.DeltaTime);

    /// <summary>Counts one frame and gives the verdict at the end of a window.</summary>
    public void Count(float t)
    {
        if (t <= EasyMax) eazyTimes++;
        else if (t <= WarningMax) warningTimes++;
        else seriousTimes++;
        if (eazyTimes + warningTimes + seriousTimes < WindowFrames) return;
        int s = seriousTimes, w = warningTimes;
        eazyTimes = warningTimes = seriousTimes = 0;
        if (s > VerdictThreshold) serious.IInvoke(Level(s));
        else if (w > VerdictThreshold) warning.IInvoke(Level(w));
        else normal.IInvoke();
    }

    /// <summary>3 for 60 or more frames, 2 for 36–59, 1 below.</summary>
    public static int Level(int count) => count >= 60 ? 3 : count >= 36 ? 2 : 1;
}
