using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib;

/// <summary>
/// Decodes PNG files and builds their mipmaps on a worker thread ahead of use, so that loading a texture on the
/// main thread is only the upload: decoding a 2048² atlas and filtering its mip chain take a frame's budget several
/// times over. Images nobody takes within <see cref="KeepSeconds"/> of their decode are freed. Thread-safe.
/// </summary>
internal sealed class ImagePrefetch : IDisposable
{
    /// <summary>How long a decoded image waits to be taken before it is freed.</summary>
    public const double KeepSeconds = 60;

    private sealed class Entry
    {
        public readonly ManualResetEventSlim Done = new(false);
        public Image Image;
        public bool Ok;
        public bool Taken;
        public long DecodedAt;
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private bool _disposed;

    /// <summary>Starts decoding <paramref name="paths"/> in order on one background thread (files already queued are skipped).</summary>
    public void Start(IEnumerable<string> paths)
    {
        var queue = new List<(string Path, Entry Entry)>();
        lock (_gate)
        {
            if (_disposed) return;
            foreach (var p in paths)
            {
                var full = Path.GetFullPath(p);
                if (_entries.ContainsKey(full) || !File.Exists(full)) continue;
                var e = new Entry();
                _entries[full] = e;
                queue.Add((full, e));
            }
        }
        if (queue.Count == 0) return;
        var thread = new Thread(() => Decode(queue)) { IsBackground = true, Name = "velvora-image-prefetch", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private unsafe void Decode(List<(string Path, Entry Entry)> queue)
    {
        foreach (var (path, e) in queue)
        {
            if (_stop.IsCancellationRequested) { e.Done.Set(); continue; }
            try
            {
                var img = LoadImage(path);
                if (img.Data != null && img.Width > 0)
                {
                    if (img.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                    RL.ImageMipmaps(ref img);
                    e.Image = img;
                    e.Ok = true;
                }
            }
            finally
            {
                e.DecodedAt = Environment.TickCount64;
                e.Done.Set();
            }
        }
        // Whatever was not asked for in time goes, rather than holding tens of megabytes for the whole session.
        while (!_stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(5)))
        {
            bool pending = false;
            lock (_gate)
            {
                foreach (var (path, e) in queue)
                {
                    if (e.Taken || !e.Ok) continue;
                    if (Environment.TickCount64 - e.DecodedAt < KeepSeconds * 1000) { pending = true; continue; }
                    e.Taken = true;
                    RL.UnloadImage(e.Image);
                    _entries.Remove(path);
                }
            }
            if (!pending) return;
        }
    }

    private static unsafe Image LoadImage(string path)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        fixed (byte* p = bytes) return RL.LoadImage((sbyte*)p);
    }

    /// <summary>
    /// The decoded image of <paramref name="path"/> with its mip chain, waiting for the worker if it is on it; false
    /// when the file was not queued or could not be read (then load it the ordinary way). The caller owns the image.
    /// </summary>
    public bool TryTake(string path, out Image image)
    {
        image = default;
        Entry? e;
        var full = Path.GetFullPath(path);
        lock (_gate)
        {
            if (!_entries.TryGetValue(full, out e) || e.Taken) return false;
        }
        e.Done.Wait();
        lock (_gate)
        {
            if (e.Taken || !e.Ok) return false;
            e.Taken = true;
            _entries.Remove(full);
            image = e.Image;
            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stop.Cancel();
        }
        foreach (var e in SnapshotEntries())
        {
            e.Done.Wait();
            lock (_gate)
            {
                if (e.Taken || !e.Ok) continue;
                e.Taken = true;
                RL.UnloadImage(e.Image);
            }
        }
        lock (_gate) _entries.Clear();
    }

    private List<Entry> SnapshotEntries()
    {
        lock (_gate) return new List<Entry>(_entries.Values);
    }
}
