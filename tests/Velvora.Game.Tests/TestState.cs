using Tov.Messenge;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Velvora.Game.Tests;

/// <summary>The game keeps process-wide state; every test starts from a fresh process's view of it.</summary>
public abstract class GameStateTest : IDisposable
{
    protected readonly MemoryPrefsStore Prefs = new();

    protected GameStateTest()
    {
        global::Velvora.Game.Core.Prefs.Store = Prefs;
        ResetProcessState();
    }

    internal static void ResetAll() => ResetProcessState();

    /// <summary>Forgets everything a process keeps in memory (a relaunch); the preferences store is left as it is.</summary>
    protected static void ResetProcessState()
    {
        ProcessState.Reset();
        // Tests run with analytics available, as on a desktop whose data folder can be written.
        AnalyticsSdk.OnDependencyStatus(AnalyticsSdk.Available);
        SdkJournal.ClearForTests();
        GameDeploymentSettings.Current = new GameDeploymentSettings
        {
            AuthKey = "k3yk3yk3yk3yk3yk3yk3yk3yk3yk3yk3",
            AttributionAppKey = "appkeyappkey1234",
            AttributionSecretKey = "secretsecretsecretsecretsecret12",
        };
    }

    /// <summary>Sets the device clock to a fixed local time.</summary>
    protected static void At(int y, int mo, int d, int h = 12, int mi = 0, int s = 0)
        => GameClock.Set(() => new DateTimeOffset(y, mo, d, h, mi, s, TimeSpan.Zero));

    protected static void AtUnix(long seconds) => GameClock.Set(() => DateTimeOffset.FromUnixTimeSeconds(seconds));

    public virtual void Dispose()
    {
        Networking.ResetForTests();
        GameClock.Set(null);
        GC.SuppressFinalize(this);
    }
}

/// <summary>The relaunch of a process for tests that keep their own preferences store.</summary>
internal static class GameStateTestAccess
{
    public static void Reset() => GameStateTest.ResetAll();
}
