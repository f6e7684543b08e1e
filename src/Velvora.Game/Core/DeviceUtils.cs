namespace Velvora.Game.Core;

/// <summary>
/// The device's performance grade: −1 until graded, 0 smooth, 1–3 warning, 4–6 serious (higher is slower).
/// Each process makes at most three probe requests (launch and the first two spins), each measured over the
/// 120 frames that follow it; the grade is the running half-average of the verdicts unless a serious verdict
/// came first, and it is stored once the last request's verdict is in. A stored grade above 0 is reused without
/// probing; a stored 0 (smooth) is measured again. Main thread only.
/// </summary>
public static class DeviceUtils
{
    /// <summary>Grades from this one on switch the costly effects off.</summary>
    public const int SlowFrom = 3;

    private static int performance = -1;
    private static int testTimes = 3;

    public static int GetDevicePerformance() => performance;

    /// <summary>Probe requests still allowed in this process (goes below 0 once used up).</summary>
    public static int TestTimes => testTimes;

    /// <summary>True once the device has a grade; the loading screen waits for it.</summary>
    public static bool IsObtainPerformance() => performance >= 0;

    /// <summary>Faster reels with blurred symbols while spinning (also before any grade).</summary>
    public static bool IsUseBlurShader() => performance < SlowFrom;

    /// <summary>Symbols play their icon and link animations (also before any grade).</summary>
    public static bool IsIconAnimator() => performance < SlowFrom;

    /// <summary>Asks for a measurement: at launch and at the start of every spin.</summary>
    public static void StartDeviceIdentification()
    {
        int taken = testTimes--;
        if (taken <= 0) return;
        int stored = Prefs.Store.GetInt(Prefs.DevicePerformance);
        if (stored > 0)
        {
            SetPerformance(stored);
            testTimes = 0;
            return;
        }
        DeviceFrameRateUtil.StartTest(OnNormal, OnWarning, OnSerious);
    }

    /// <summary>Folds a verdict into the grade; a serious grade, once held, stays.</summary>
    public static void SetPerformance(int per)
    {
        if (performance == -1) performance = per;
        else if (performance <= 3) performance = (per + performance) / 2;
        if (testTimes <= 0) Prefs.Store.SetInt(Prefs.DevicePerformance, performance);
    }

    public static void OnNormal()
    {
        SetPerformance(0);
        DeviceFrameRateUtil.EndTest();
    }

    public static void OnWarning(int level)
    {
        SetPerformance(level);
        DeviceFrameRateUtil.EndTest();
    }

    public static void OnSerious(int level)
    {
        SetPerformance(level + 3);
        DeviceFrameRateUtil.EndTest();
    }

    internal static void ResetForTests()
    {
        performance = -1;
        testTimes = 3;
        DeviceFrameRateUtil.EndTest();
    }
}
