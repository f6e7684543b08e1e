namespace Velvora.Game.Core;

/// <summary>
/// The device's performance grade: −1 until graded, 0 smooth, 1–3 warning, 4–6 serious. Measured over 120
/// frames after each of at most three requests; stored once the last request's verdict is in.
/// </summary>
public static class DeviceUtils
{
    private static int performance = -1;
    private static int testTimes = 3;

    public static int GetDevicePerformance() => performance;

    public static bool IsObtainPerformance() => performance >= 0;

    public static bool IsUseBlurShader() => performance < 3;

    public static bool IsIconAnimator() => performance < 3;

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

/// <summary>The frame-time probe: counts easy, warning and serious frames and gives a verdict every 120 frames.</summary>
public sealed class DeviceFrameRateUtil
{
    public static DeviceFrameRateUtil? leaked;

    public Action? normal;
    public Action<int>? warning;
    public Action<int>? serious;
    public int eazyTimes;
    public int warningTimes;
    public int seriousTimes;

    public static void StartTest(Action normal, Action<int>? warning = null, Action<int>? serious = null)
    {
        leaked ??= new DeviceFrameRateUtil();
        leaked.normal = normal;
        leaked.warning = warning;
        leaked.serious = serious;
    }

    public static void EndTest() => leaked = null;

    /// <summary>Every frame while the probe exists, with the scaled frame time in seconds.</summary>
    public static void Tick(float deltaTime) => leaked?.Update(deltaTime);

    private void Update(float t)
    {
        if (t <= 0.04f) eazyTimes++;
        else if (t <= 0.1f) warningTimes++;
        else seriousTimes++;
        if (eazyTimes + warningTimes + seriousTimes < 120) return;
        int s = seriousTimes, w = warningTimes;
        eazyTimes = warningTimes = seriousTimes = 0;
        if (s > 23) serious.IInvoke(Level(s));
        else if (w > 23) warning.IInvoke(Level(w));
        else normal.IInvoke();
    }

    private static int Level(int c) => c >= 60 ? 3 : c >= 36 ? 2 : 1;
}
