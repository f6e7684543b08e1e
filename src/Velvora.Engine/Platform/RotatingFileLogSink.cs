/*
 * Appends each log line to one file under a lock, opening the stream on the first write and
 * keeping it open between writes. Write checks the size before appending; when the line would not
 * fit, Rotate closes the stream and shifts the numbered files, and Open starts a new one. An
 * IOException or UnauthorizedAccessException sets _broken, as does Dispose, and later writes then
 * return at once.
 */
using System.Globalization;
using System.Text;

namespace Velvora.Engine.Platform;

/// <summary>
/// Writes timestamped log lines to a file for bug reports. When the file passes <see cref="MaxBytes"/> it becomes
/// "name.1" (the older ones move up to "name.N"), so the log never takes more than (N + 1) × MaxBytes. A file that
/// cannot be written turns the sink silent rather than failing the game. Thread-safe.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 2;

    private readonly object _gate = new();
    private FileStream? _stream;
    private bool _broken;

    public RotatingFileLogSink(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        Path = path;
        MaxBytes = Math.Max(1024, maxBytes);
        KeptFiles = Math.Max(0, keptFiles);
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int KeptFiles { get; }

    public void Write(LogLevel level, string category, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{TimeProvider.System.GetUtcNow().UtcDateTime:yyyy-MM-dd HH:mm:ss.fff}Z [{level}] {category}: {message}\n");
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (_gate)
        {
            if (_broken) return;
            try
            {
                _stream ??= Open();
                // With MaxBytes 1024, a 1000-byte file and a 30-byte line rotate first, since 1030
                // is over the limit. An empty file takes a line of any size, so rotation never
                // pushes out a kept file to make room for an empty one.
                if (_stream.Length > 0 && _stream.Length + bytes.Length > MaxBytes)
                {
                    Rotate();
                    _stream = Open();
                }
                _stream.Write(bytes);
                // Hands the buffered bytes to the operating system after each line, so the latest
                // lines survive if the process crashes.
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _broken = true;
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    private FileStream Open()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Append continues a file left by an earlier run, and its existing length counts towards
        // MaxBytes.
        var s = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return s;
    }

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        if (KeptFiles == 0)
        {
            File.Delete(Path);
            return;
        }
        var oldest = Path + "." + KeptFiles.ToString(CultureInfo.InvariantCulture);
        if (File.Exists(oldest)) File.Delete(oldest);
        // Runs from the highest number down so that each target name is already free. With
        // KeptFiles 3, ".3" is deleted above, ".2" becomes ".3", then ".1" becomes ".2".
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            var from = Path + "." + i.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(from)) File.Move(from, Path + "." + (i + 1).ToString(CultureInfo.InvariantCulture));
        }
        File.Move(Path, Path + ".1");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
            // Keeps a late Write from reopening the file.
            _broken = true;
        }
    }
}
