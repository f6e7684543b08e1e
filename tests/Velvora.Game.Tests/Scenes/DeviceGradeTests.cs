/*
 * Feeds the device probe a chosen mix of slow and normal frames by setting the host's time step,
 * then reads the grade from DeviceUtils. A probe covers 120 frames, and StartDeviceIdentification
 * must be called before each one. Grades from successive probes are combined, and the third result
 * is written to the preferences.
 */
using Velvora.Game.Core;

namespace Velvora.Game.Tests.Scenes;

/// <summary>The device grade from the probe's frames, measured by the engine's frame times.</summary>
public class DeviceGradeTests : HeadlessGameTest
{
    /// <summary>
    /// Runs the serious frames first, then the warning frames, and fills up to 120 with 0.04-second
    /// ones, so the two counts together must not exceed 120.
    /// </summary>
    private void Probe(int serious, int warning)
    {
        Host.Frame(); // the probe starts counting on the frame after it was asked for
        void Run(int n, float dt) { Host.Step = dt; Frames(n); }
        Run(serious, 0.11f);
        Run(warning, 0.1f);
        Run(120 - serious - warning, 0.04f);
    }

    /// <summary>
    /// 24 serious frames, a fifth of the 120, give grade 4. With 23 the serious limit is missed and
    /// the 40 warning frames decide, giving 2.
    /// </summary>
    [Theory]
    [InlineData(24, 0, 4)]
    [InlineData(23, 40, 2)]
    [InlineData(0, 60, 3)]
    [InlineData(0, 23, 0)]
    public void The_first_verdict_sets_the_grade(int serious, int warning, int grade)
    {
        Frames(1);
        DeviceUtils.StartDeviceIdentification();
        Probe(serious, warning);
        Assert.Equal(grade, DeviceUtils.GetDevicePerformance());
    }

    [Fact]
    public void Verdicts_fold_and_the_third_is_stored()
    {
        Frames(1);
        DeviceUtils.StartDeviceIdentification();
        Probe(0, 40); // warning 2
        DeviceUtils.StartDeviceIdentification();
        Probe(0, 0); // normal → 1
        Assert.Equal(1, DeviceUtils.GetDevicePerformance());
        Assert.False(Prefs.HasKey(global::Velvora.Game.Core.Prefs.DevicePerformance));
        DeviceUtils.StartDeviceIdentification();
        // The results fit averaging with the grade so far: 2 and 0 give 1, then 1 and 3 give 2.
        Probe(0, 60); // warning 3 → 2
        Assert.Equal(2, Prefs.GetInt(global::Velvora.Game.Core.Prefs.DevicePerformance));
    }

    [Fact]
    public void A_stored_grade_is_reused_without_probing()
    {
        Prefs.SetInt(global::Velvora.Game.Core.Prefs.DevicePerformance, 5);
        DeviceUtils.StartDeviceIdentification();
        Assert.Equal(5, DeviceUtils.GetDevicePerformance());
        Assert.Null(DeviceFrameRateUtil.leaked);
        Assert.False(DeviceUtils.IsUseBlurShader());
    }
}
