/*
 * Checks how measured frame times become a device grade and what that grade switches.
 * DeviceFrameRateUtil sorts frames into easy, warning and serious and gives one verdict per 120 of
 * them; DeviceUtils turns verdicts into a grade, blends it with the earlier one and stores it in
 * Prefs. As the tests show, normal gives 0, warning 1 to 3 gives its own level, serious adds 3 to
 * its level, and -1 means no grade yet. Grade and probe are static, so they are reset before and
 * after each test.
 */
using Velvora.Engine.Headless;
using Velvora.Engine.SceneManagement;
using Velvora.Game.Core;

namespace Velvora.Game.Tests.Slots;

public class DeviceTierTests : GameStateTest
{
    public DeviceTierTests() => DeviceUtils.ResetForTests();

    public override void Dispose()
    {
        DeviceUtils.ResetForTests();
        base.Dispose();
    }

    /// <summary>120 frames: <paramref name="serious"/> of 0.2 s, <paramref name="warning"/> of 0.05 s, the rest 0.016 s.</summary>
    private static void Window(DeviceFrameRateUtil probe, int serious, int warning)
    {
        for (int i = 0; i < 120; i++) probe.Count(i < serious ? 0.2f : i < serious + warning ? 0.05f : 0.016f);
    }

    /// <summary>
    /// A level needs its own share of the 120 frames: 24 (20 %) reaches level 1 and 60 (50 %) level
    /// 3. Serious goes first, so 36 serious frames win over 59 warning ones. The two kinds are not
    /// added up: 23 and 23 stay normal, and 23 with 40 gives warning 2, although 63 together would
    /// be enough for 3.
    /// </summary>
    [Theory]
    [InlineData(24, 0, "serious 1")]
    [InlineData(23, 40, "warning 2")]
    [InlineData(60, 0, "serious 3")]
    [InlineData(36, 59, "serious 2")]
    [InlineData(0, 24, "warning 1")]
    [InlineData(0, 60, "warning 3")]
    [InlineData(23, 23, "normal")]
    [InlineData(0, 0, "normal")]
    public void A_window_of_120_frames_gives_one_verdict(int serious, int warning, string verdict)
    {
        var seen = new List<string>();
        DeviceFrameRateUtil.StartTest(() => seen.Add("normal"), l => seen.Add("warning " + l), l => seen.Add("serious " + l));
        var probe = DeviceFrameRateUtil.Probe!;
        // A first window is filled by hand to pin its length: 119 frames must stay silent. The
        // 120th closes it, and its verdict is cleared so that the list holds just the one from the
        // second window.
        for (int i = 0; i < 119; i++) probe.Count(0.2f);
        Assert.Empty(seen);
        probe.Count(0.2f);
        seen.Clear();
        Window(probe, serious, warning);
        Assert.Equal(new[] { verdict }, seen);
        // The counters start over with each window, or old frames would weigh on the next verdict.
        Assert.Equal(0, probe.eazyTimes + probe.warningTimes + probe.seriousTimes);
    }

    [Theory]
    [InlineData(0.04f, "easy")]
    [InlineData(0.0401f, "warning")]
    [InlineData(0.1f, "warning")]
    [InlineData(0.1001f, "serious")]
    public void Frame_times_on_the_limits_count_on_the_lower_side(float t, string kind)
    {
        DeviceFrameRateUtil.StartTest(() => { });
        var p = DeviceFrameRateUtil.Probe!;
        p.Count(t);
        Assert.Equal(kind, p.eazyTimes == 1 ? "easy" : p.warningTimes == 1 ? "warning" : "serious");
    }

    [Fact]
    public void Verdicts_fold_into_a_running_half_average_stored_after_the_third_request()
    {
        // The first verdict is taken as it is, 2. Then normal gives (2 + 0) / 2 = 1, and warning 3
        // gives (1 + 3) / 2 = 2.
        var grades = new List<int>();
        DeviceUtils.StartDeviceIdentification();
        DeviceUtils.OnWarning(2);
        grades.Add(DeviceUtils.GetDevicePerformance());
        DeviceUtils.StartDeviceIdentification();
        DeviceUtils.OnNormal();
        grades.Add(DeviceUtils.GetDevicePerformance());
        Assert.False(Prefs.HasKey(global::Velvora.Game.Core.Prefs.DevicePerformance));
        DeviceUtils.StartDeviceIdentification();
        DeviceUtils.OnWarning(3);
        grades.Add(DeviceUtils.GetDevicePerformance());
        Assert.Equal(new[] { 2, 1, 2 }, grades);
        Assert.Equal(2, Prefs.GetInt(global::Velvora.Game.Core.Prefs.DevicePerformance));
        // A fourth request probes nothing.
        DeviceUtils.StartDeviceIdentification();
        Assert.Null(DeviceFrameRateUtil.Probe);
    }

    [Fact]
    public void A_serious_first_verdict_is_never_lowered()
    {
        DeviceUtils.StartDeviceIdentification();
        // Serious 1 gives grade 4. Halving as in the test above would take it to 2 and then 1
        // after two normal verdicts, so a lasting 4 shows that the average is not applied here.
        DeviceUtils.OnSerious(1);
        Assert.Equal(4, DeviceUtils.GetDevicePerformance());
        DeviceUtils.StartDeviceIdentification();
        DeviceUtils.OnNormal();
        DeviceUtils.StartDeviceIdentification();
        DeviceUtils.OnNormal();
        Assert.Equal(4, DeviceUtils.GetDevicePerformance());
        Assert.False(DeviceUtils.IsUseBlurShader());
        Assert.False(DeviceUtils.IsIconAnimator());
    }

    [Fact]
    public void A_stored_grade_is_taken_without_probing_and_switches_the_costly_effects_off()
    {
        // Grade 5 is in the serious range, between the 4 of serious 1 and the 6 of serious 3.
        Prefs.SetInt(global::Velvora.Game.Core.Prefs.DevicePerformance, 5);
        DeviceUtils.StartDeviceIdentification();
        Assert.Equal(5, DeviceUtils.GetDevicePerformance());
        Assert.Null(DeviceFrameRateUtil.Probe);
        Assert.True(DeviceUtils.IsObtainPerformance());
        Assert.False(DeviceUtils.IsUseBlurShader());
        Assert.False(DeviceUtils.IsIconAnimator());
        DeviceUtils.StartDeviceIdentification();
        Assert.Null(DeviceFrameRateUtil.Probe);
    }

    [Fact]
    public void A_stored_smooth_grade_is_measured_again()
    {
        // 0 is the grade of a normal verdict; unlike the 5 above, it does not stop a new probe.
        Prefs.SetInt(global::Velvora.Game.Core.Prefs.DevicePerformance, 0);
        DeviceUtils.StartDeviceIdentification();
        Assert.NotNull(DeviceFrameRateUtil.Probe);
    }

    [Fact]
    public void Before_any_verdict_the_effects_are_on_and_the_loading_screen_waits()
    {
        Assert.Equal(-1, DeviceUtils.GetDevicePerformance());
        Assert.True(DeviceUtils.IsUseBlurShader());
        Assert.True(DeviceUtils.IsIconAnimator());
        Assert.False(DeviceUtils.IsObtainPerformance());
    }

    [Fact]
    public void The_probe_lives_on_its_own_object_across_scene_changes_and_measures_engine_frames()
    {
        // A step of 0.2 s is above the 0.1 s limit, so each engine frame counts as serious.
        using var host = new HeadlessHost(step: 0.2f);
        host.Engine.Scenes.Register("a", (_, _) => { });
        host.Engine.Scenes.Register("b", (_, _) => { });
        host.Engine.Scenes.Load("a");
        DeviceUtils.StartDeviceIdentification();
        Assert.NotNull(host.Find(DeviceFrameRateUtil.ObjectName));
        // Single mode replaces scene a, so the probe can finish only if its object does not belong
        // to that scene.
        host.Engine.Scenes.Load("b", LoadSceneMode.Single);
        // Ten frames more than a window needs, which leaves room for the probe to start and to be
        // removed.
        host.RunFrames(130);
        // Every frame took 0.2 s: serious 3, the grade is 6 and the probe is gone.
        Assert.Equal(6, DeviceUtils.GetDevicePerformance());
        Assert.Null(host.Find(DeviceFrameRateUtil.ObjectName));
    }

    /// <summary>
    /// The ratios 2.22 and 1.78 give 1, while 1.33 and 1.25 give 0. The switch therefore lies
    /// between 1.33 and 1.78, and no case here pins it more closely.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1f)]
    [InlineData(2048, 1536, 0f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 1024, 0f)]
    public void Wide_screens_scale_by_height_and_squarer_ones_by_width(int w, int h, float match)
        => Assert.Equal(match, DeviceAdapter.MatchFor(w, h));
}
