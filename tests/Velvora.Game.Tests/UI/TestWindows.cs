/*
 * Gives the window tests a real window whose hooks leave a trace: the show and hide overrides
 * append a name and the engine's real time to a log, and the ad overrides store their arguments,
 * so a test can check order and duration afterwards.
 */
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.SceneManagement;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>A window that records its hooks with the real time they ran at.</summary>
public class RecordingWindow : UIAdBase
{
    public readonly List<(string Hook, double At)> Log = new();
    public object?[]? Data;
    public readonly List<(string Source, string Network, double Worth)> Videos = new();
    public readonly List<(string Source, string Network, double Worth)> Inters = new();

    private double Now => Engine?.Time.RealTime ?? 0;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        Data = data;
        // Logged before the base call, so "show" stands ahead of any hook that the base call
        // itself runs.
        Log.Add(("show", Now));
        base.OnShow(ani, data);
    }

    protected override void OnShowAnimatorFinished() => Log.Add(("shown", Now));

    protected override void OnHideAnimatorFinished()
    {
        Log.Add(("hidden", Now));
        base.OnHideAnimatorFinished();
    }

    protected override void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth)
        => Videos.Add((ad_source, network_id, network_worth));

    protected override void OnInterstitialClosed(string ad_source, string network_id, double network_worth)
        => Inters.Add((ad_source, network_id, network_worth));

    /// <summary>
    /// The first entry of that name counts; a hook that never ran gives 0, the time in the default
    /// tuple.
    /// </summary>
    public double TimeOf(string hook) => Log.Find(l => l.Hook == hook).At;

    /// <summary>A hidden recording window with a "Content" child under a new root of <paramref name="scene"/>.</summary>
    public static RecordingWindow Create(Scene scene, string name)
    {
        var o = scene.CreateObject(name);
        // Hidden before the component is added, so it is Show that first activates the window.
        o.SetActive(false);
        o.AddChild("Content");
        return o.AddComponent<RecordingWindow>();
    }
}
