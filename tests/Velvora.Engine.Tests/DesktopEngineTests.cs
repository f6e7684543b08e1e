/*
 * Covers the rotating log file, the pause notices and the screen shake. The log tests write real
 * files into a temp folder and read them back after the sink is disposed. The pause test flips the
 * headless window's background flag between frames, while the shake test steps a ScreenShake by
 * hand and does not use the host.
 */
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;

namespace Velvora.Engine.Tests;

public sealed class RotatingFileLogSinkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_log_rotates_and_never_holds_more_than_its_files()
    {
        var path = Path.Combine(_dir, "sub", "velvora.log");
        using (var sink = new RotatingFileLogSink(path, maxBytes: 4096, keptFiles: 2))
        {
            // Each message is 70 characters, so 400 of them pass 28,000 bytes, more than twice the
            // 3 × 4096 = 12,288 bytes the three files may hold. Old lines have to be dropped.
            for (int i = 0; i < 400; i++) sink.Write(LogLevel.Info, "test", $"line {i:D4} " + new string('x', 60));
        }
        var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["velvora.log", "velvora.log.1", "velvora.log.2"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(_dir, "sub", f)).Length, 1, 4096));
        // The newest lines are in the current file, the ones just before in ".1", nothing lost in between.
        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.EndsWith("[Info] test: line 0399 " + new string('x', 60), current[^1]);
        int lastOfPrevious = int.Parse(previous[^1].Split("line ")[1][..4]);
        int firstOfCurrent = int.Parse(current[0].Split("line ")[1][..4]);
        Assert.Equal(lastOfPrevious + 1, firstOfCurrent);
    }

    [Fact]
    public void A_log_that_cannot_be_written_goes_silent_instead_of_failing()
    {
        // A plain file stands where the log's folder would have to be, so the log cannot be
        // created. The test passes if neither write throws.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        using var sink = new RotatingFileLogSink(Path.Combine(blocker, "velvora.log"));
        sink.Write(LogLevel.Error, "test", "nowhere to go");
        sink.Write(LogLevel.Error, "test", "still nowhere");
    }
}

public sealed class ApplicationPauseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_window_leaving_and_coming_back_raises_one_pause_and_one_resume()
    {
        // Receives true for a pause and false for a resume. Running several frames in each state
        // would expose a notice that is repeated every frame.
        var notices = new List<bool>();
        _host.Engine.ApplicationPause += notices.Add;
        _host.RunFrames(2);
        _host.Window.IsInBackground = true;
        _host.RunFrames(3);
        Assert.True(_host.Engine.IsApplicationPaused);
        _host.Window.IsInBackground = false;
        _host.RunFrames(3);
        Assert.Equal([true, false], notices);
    }

    [Fact]
    public void A_shake_moves_the_picture_and_settles_back_exactly()
    {
        var shake = new ScreenShake();
        shake.Start(0.3f, 12f);
        float largest = 0;
        for (int i = 0; i < 10; i++)
        {
            shake.Update(1f / 60);
            largest = Math.Max(largest, shake.Offset.Length());
        }
        // The upper bound is 14.4, a fifth more than the 12 given to Start.
        Assert.InRange(largest, 3f, 12f * 1.2f);
        // Ten updates cover about 0.17 s of the 0.3 s shake. Twenty more bring it to 0.5 s, past
        // the end, where the offset must be exactly zero or the picture would stay shifted.
        for (int i = 0; i < 20; i++) shake.Update(1f / 60);
        Assert.False(shake.IsShaking);
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Offset);
    }
}
