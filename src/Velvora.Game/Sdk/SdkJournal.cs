using System.Text.Json;
using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>
/// The local stand-in for the analytics, attribution, push and crash services: one JSON line per call,
/// appended to "&lt;data dir&gt;/&lt;channel&gt;.jsonl", and the last lines kept in memory for inspection.
/// </summary>
public static class SdkJournal
{
    private const int KeepLines = 256;
    private static readonly Queue<string> s_recent = new();
    private static readonly object s_lock = new();

    /// <summary>The last lines written, oldest first (a copy).</summary>
    public static IReadOnlyCollection<string> Recent
    {
        get { lock (s_lock) return s_recent.ToArray(); }
    }

    public static void Write(string channel, string kind, IReadOnlyDictionary<string, object?>? fields = null)
    {
        var line = new Dictionary<string, object?>
        {
            ["t"] = TimeUtils.GetTimeStampMills(),
            ["channel"] = channel,
            ["kind"] = kind,
        };
        if (fields is not null) foreach (var (k, v) in fields) line[k] = v;
        var text = JsonSerializer.Serialize(line);
        // Analytics' readiness answer writes from a worker thread.
        lock (s_lock)
        {
            if (s_recent.Count >= KeepLines) s_recent.Dequeue();
            s_recent.Enqueue(text);
        }

        var dir = GameDeploymentSettings.Current.DataDirectory;
        if (string.IsNullOrEmpty(dir)) return;
        try
        {
            // Owner-only: the journal records the player's ad and attribution events.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else if (!Directory.Exists(dir)) Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            lock (s_lock)
            {
                using var file = new FileStream(Path.Combine(dir, channel + ".jsonl"), options);
                file.Write(System.Text.Encoding.UTF8.GetBytes(text + "\n"));
            }
        }
        catch (IOException e)
        {
            PLog.Log("journal write failed: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            PLog.Log("journal write failed: " + e.Message);
        }
    }

    internal static void ClearForTests()
    {
        lock (s_lock) s_recent.Clear();
    }
}
