/*
 * Covers what the game does on the desktop: crash records, scheduled notifications, vibration as
 * screen shake, and particle effects chosen by language. The first three replace static hooks such
 * as CrashReportSdk.Exit, DesktopNotifier.Service and Utils.Vibrate before running the code, so
 * that effects land in lists or in the engine. Notification tests also set the game clock, because
 * a notice is due by that clock and not by the frames that run.
 */
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;
using Velvora.Engine.Resources;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;

namespace Velvora.Game.Tests.Sdk;

/// <summary>The crash record of an error no code caught, on a thread of its own.</summary>
public class CrashRecordTests : GameStateTest
{
    /// <summary>
    /// One folder per test, so that the file counts below see only the records of that test.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-crash-").FullName;

    public override void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// A method of its own, so that its name can be looked for in the recorded stack.
    /// </summary>
    private static void Explode() => throw new InvalidOperationException("boom on a worker");

    [Fact]
    public void A_worker_threads_error_is_recorded_with_its_stack_before_the_process_ends()
    {
        CrashReportSdk.RecordDirectory = _dir;
        CrashReportSdk.SetUserId("4242");
        var notice = new StringWriter();
        var exits = new List<int>();
        CrashReportSdk.Notice = notice;
        // Collects the exit code; the real exit would end the test process.
        CrashReportSdk.Exit = exits.Add;
        // The runtime raises its notice on the failing thread; so does this worker, with the same arguments.
        var worker = new Thread(() =>
        {
            // Caught and passed on by hand, since an exception that really went unhandled would
            // take the test run down with it.
            try { Explode(); }
            catch (Exception e) { CrashReportSdk.OnUnhandled(e, terminating: true); }
        }) { Name = "reel-worker" };
        worker.Start();
        // OnUnhandled runs on the worker, so once the thread has ended the record is ready to be
        // read.
        worker.Join();

        var record = Assert.Single(Directory.GetFiles(_dir, "crash-*.txt"));
        var text = File.ReadAllText(record);
        Assert.Contains("thread: ", text);
        Assert.Contains("\"reel-worker\"", text);
        Assert.Contains("user: 4242", text);
        Assert.Contains("System.InvalidOperationException: boom on a worker", text);
        Assert.Contains(nameof(Explode), text);
        Assert.Equal([CrashReportSdk.CrashExitCode], exits);
        var lines = notice.ToString().TrimEnd().Split('\n');
        // The notice is a single line that ends in " in " and the path of the record; the 4 skips
        // those four characters. The stack goes only into the file.
        Assert.Equal(record, Assert.Single(lines)[(lines[0].IndexOf(" in ", StringComparison.Ordinal) + 4)..]);
        Assert.DoesNotContain("   at ", notice.ToString());

        // A second thread failing while the first is recorded writes nothing and ends nothing twice.
        CrashReportSdk.OnUnhandled(new InvalidOperationException("second"), terminating: true);
        Assert.Single(Directory.GetFiles(_dir, "crash-*.txt"));
        Assert.Single(exits);
    }

    [Fact]
    public void Errors_that_do_not_end_the_process_are_recorded_and_old_records_are_pruned()
    {
        CrashReportSdk.RecordDirectory = _dir;
        // With the new record there are KeptRecords + 4 files, so four must go. The names start
        // with 2000 and sort before the new one, which makes the last entry the record just
        // written.
        for (int i = 0; i < CrashReportSdk.KeptRecords + 3; i++)
        {
            File.WriteAllText(Path.Combine(_dir, $"crash-2000010{i}-000000-000.txt"), "old");
        }
        var exits = new List<int>();
        CrashReportSdk.Exit = exits.Add;
        CrashReportSdk.OnUnhandled(new TimeoutException("late"), terminating: false);
        var records = Directory.GetFiles(_dir, "crash-*.txt").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(CrashReportSdk.KeptRecords, records.Length);
        Assert.Contains("TimeoutException: late", File.ReadAllText(records[^1]));
        Assert.Empty(exits);
    }
}

/// <summary>Daily notifications at their times, the persistent reminder, through a fake desktop service.</summary>
public class DesktopNotificationTests : HeadlessGameTest
{
    /// <summary>
    /// Click raises the event on the calling thread, which lets a test imitate a desktop service
    /// that answers from elsewhere.
    /// </summary>
    private sealed class FakeService : INotificationService
    {
        public readonly List<DesktopNotice> Shown = new();
        public event Action<int>? Clicked;
        public void Show(DesktopNotice notice) => Shown.Add(notice);
        public void Click(int id) => Clicked?.Invoke(id);
    }

    private readonly FakeService _desktop = new();

    public DesktopNotificationTests() => DesktopNotifier.Service = _desktop;

    [Fact]
    public void Each_daily_notification_shows_once_at_its_time_and_again_a_day_later()
    {
        var now = new DateTimeOffset(2026, 3, 2, 11, 59, 30, TimeSpan.Zero);
        // The clock reads the variable itself, so each later assignment to now moves the game's
        // time.
        GameClock.Set(() => now);
        Notification.Init();
        Frames(70);
        Assert.Empty(_desktop.Shown);
        now = now.AddSeconds(59); // 12:00:29: the fire time keeps the seconds of the start (12:00:30)
        Frames(70);
        Assert.Empty(_desktop.Shown);
        now = now.AddSeconds(2); // 12:00:31
        Frames(70);
        var noon = Assert.Single(_desktop.Shown);
        Assert.Equal((20001, "Grand Prize is ready!", "Remaining time to claim: 3 hours", false), (noon.Id, noon.Title, noon.Body, noon.Persistent));
        now = now.AddHours(7); // 19:00:31
        Frames(70);
        Assert.Equal([20001, 20002], _desktop.Shown.Select(n => n.Id));
        // Only the noon notice is due again; the evening one, last shown at 19:00, has hours to
        // go.
        now = now.AddHours(17); // next day, 12:00:31
        Frames(70);
        Assert.Equal([20001, 20002, 20001], _desktop.Shown.Select(n => n.Id));
        Assert.Equal(3, DesktopNotifier.Shown);
    }

    [Fact]
    public void A_game_started_long_after_a_fire_time_shows_it_once_not_once_per_missed_day()
    {
        GameClock.Set(() => new DateTimeOffset(2026, 3, 2, 8, 0, 0, TimeSpan.Zero));
        Notification.Init();
        // Noon and evening have each passed eight times since 2 March, yet each shows once, which
        // makes two.
        Assert.Equal(2, Notification.FireDue(new DateTime(2026, 3, 9, 20, 0, 0)));
        // The first call moved both fire times beyond the given moment, so a second later nothing
        // is due.
        Assert.Equal(0, Notification.FireDue(new DateTime(2026, 3, 9, 20, 0, 1)));
        Assert.Equal(new DateTime(2026, 3, 10, 12, 0, 0), Notification.Scheduled[20001].FireAt);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_persistent_reminder_starts_only_when_notifications_are_allowed(bool allowed, int shown)
    {
        NotificationManager.IsNotificationOpen = () => allowed;
        NotificationManager.Init();
        // The second Init must not start a second reminder.
        NotificationManager.Init();
        Assert.Equal(shown, _desktop.Shown.Count(n => n.Persistent && n.Id == ImmortalNotification.Id));
    }

    [Fact]
    public void Without_a_desktop_service_notices_are_still_logged_and_a_click_reaches_push_on_the_main_thread()
    {
        DesktopNotifier.Service = null;
        DesktopNotifier.Show(new DesktopNotice(1, "t", "b"));
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"kind\":\"show\"") && l.Contains("\"desktop\":false"));
        DesktopNotifier.Service = _desktop;
        // The service is put back before this call so that push can subscribe to its clicks.
        PushSdk.Init();
        var clicker = new Thread(() => _desktop.Click(20001));
        clicker.Start();
        clicker.Join();
        // The clicking thread has already ended, so a count of zero means that the click was
        // queued. It is handled in the next frame, on the main thread.
        Assert.Equal(0, PushSdk.Opened);
        Frames(1);
        Assert.Equal(1, PushSdk.Opened);
    }
}

/// <summary>Vibration becomes the engine's screen shake, only with the vibration switch on.</summary>
public class VibrationTests : HeadlessGameTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Big_vibrate_shakes_the_picture_briefly_when_allowed(bool on)
    {
        LocalSettings.Instance.SetVibration(on);
        // Shakes for at least 0.3 s: 50 ms is raised to 0.3 s, while 500 ms gives 0.5 s.
        Utils.Vibrate = (ms, strength) => Engine.Shake.Start(Math.Max(0.3f, ms / 1000f), 12f * strength);
        try
        {
            Utils.BigVibrate();
            Frames(3);
            Assert.Equal(on, Engine.Shake.IsShaking);
            Assert.Equal(on, Engine.Shake.Offset != System.Numerics.Vector2.Zero);
            // With the three before, 33 frames or about 0.55 s, after which the shake must be over
            // and the picture back in place.
            Frames(30);
            Assert.False(Engine.Shake.IsShaking);
            Assert.Equal(System.Numerics.Vector2.Zero, Engine.Shake.Offset);
        }
        finally
        {
            // The hook is static and would otherwise stay set for later tests.
            Utils.Vibrate = null;
        }
    }
}

/// <summary>A particle effect's material and shape per language.</summary>
public class LocalizedParticleTests : HeadlessGameTest
{
    private static readonly ParticleMaterial DefaultGold = new("gold", Color4.White, Color4.White);
    private static readonly ParticleMaterial IdRed = new("red", new Color4(1, 0, 0), new Color4(1, 0, 0, 0));
    private static readonly TextureHandle Texture = new(8, 8, "particles");
    private static readonly Sprite DefaultShape = new("coin", Texture, new RectF(0, 0, 8, 8));
    private static readonly Sprite IdShape = new("coin_id", Texture, new RectF(0, 0, 8, 8));

    public static TheoryData<LanguageCode, object?[], object?[], string?, string?> Cases => new()
    {
        // language, materials (pairs of language, asset), meshes, expected material, expected shape
        { LanguageCode.ID, [LanguageCode.ID, IdRed], [LanguageCode.ID, IdShape], "red", "coin_id" },
        { LanguageCode.DEFAULT, [LanguageCode.ID, IdRed], [LanguageCode.ID, IdShape], "gold", "coin" },
        // The first mapper of the language decides; an asset of the wrong kind falls back to the default.
        { LanguageCode.ID, [LanguageCode.ID, IdShape, LanguageCode.ID, IdRed], [LanguageCode.ID, IdRed], "gold", "coin" },
        { LanguageCode.ID, [LanguageCode.DEFAULT, DefaultGold, LanguageCode.ID, IdRed], [], "red", "coin" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_enable_takes_the_current_languages_assets(LanguageCode language, object?[] materials, object?[] meshes, string? material, string? shape)
    {
        Localization.SetLanguageCode(language);
        var obj = Engine.Scenes.Persistent.CreateObject("fx");
        var emitter = obj.AddComponent<ParticleEmitter>();
        // The component is added while the object is inactive, so that its first enable comes
        // after the fields are filled in.
        obj.SetActive(false);
        var effect = obj.AddComponent<LocalizationParticleEffect>();
        effect.defaultMaterial = DefaultGold;
        effect.defaultMesh = DefaultShape;
        effect.materials = Mappers(materials);
        effect.meshes = Mappers(meshes);
        obj.SetActive(true);
        Assert.Equal(material, emitter.Material?.Name);
        Assert.Equal(shape, emitter.Sprite?.Name);
    }

    [Fact]
    public void Without_usable_assets_the_effect_keeps_what_it_has_and_ignores_later_language_changes()
    {
        var obj = Engine.Scenes.Persistent.CreateObject("fx");
        obj.SetActive(false);
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Sprite = DefaultShape;
        var effect = obj.AddComponent<LocalizationParticleEffect>();
        // The only material entry holds a sprite and no default is set, so the material stays
        // null. The mesh entry is for ID alone, so the emitter keeps its coin for now.
        effect.materials = [new LanguageMapper(LanguageCode.DEFAULT, IdShape)];
        effect.meshes = [new LanguageMapper(LanguageCode.ID, IdShape)];
        obj.SetActive(true);
        Assert.Null(emitter.Material);
        // A language change alone does not touch the emitter; the new shape is taken at the next
        // enable.
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Same(DefaultShape, emitter.Sprite);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Same(IdShape, emitter.Sprite);
    }

    private static LanguageMapper[] Mappers(object?[] pairs)
    {
        var list = new List<LanguageMapper>();
        // Even places must hold a LanguageCode, or the cast throws. A last entry without a partner
        // is skipped: three items give one mapper.
        for (int i = 0; i + 1 < pairs.Length; i += 2) list.Add(new LanguageMapper((LanguageCode)pairs[i]!, pairs[i + 1]));
        return list.ToArray();
    }
}
