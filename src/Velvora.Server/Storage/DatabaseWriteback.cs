using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Velvora.Server.Storage;

/// <summary>
/// Writes the database file's dirty pages to disk a slice at a time, with only one slice in flight.
///
/// Pages a checkpoint copies into the database file would otherwise reach the disk in one burst: at the
/// checkpoint's own sync, or when the kernel flushes them. Such a burst holds the disk for tens of
/// milliseconds, and every commit syncing the log in that time waits behind it. Written back in small
/// slices, the burst never forms, and the sync that later makes the copies durable finds little left to do.
///
/// This only moves the moment pages are written; it never syncs, so durability stays with SQLite's own
/// syncs. Where the system has no such call (anything but Linux), it does nothing.
/// </summary>
internal sealed class DatabaseWriteback : IDisposable
{
    /// <summary>Bytes of file handed to the disk at once: at most this many dirty pages are queued ahead of a commit's sync.</summary>
    public const long SliceBytes = 512 * 1024;

    private const uint WaitBefore = 1, Write = 2, WaitAfter = 4;

    // Kept open for the store's lifetime: closing any descriptor of the database file would drop the
    // process's POSIX locks on it, which SQLite's connections rely on.
    private readonly SafeFileHandle _file;

    private DatabaseWriteback(SafeFileHandle file) => _file = file;

    /// <summary>A writeback for the database file, or null where the system cannot write a range back.</summary>
    public static DatabaseWriteback? TryOpen(string databasePath)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return new DatabaseWriteback(File.OpenHandle(databasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Writes back every dirty page of the file, slice by slice; returns false if the system refused (nothing is lost then).</summary>
    public bool WriteBackAll(Func<bool>? stop = null)
    {
        long length;
        try { length = RandomAccess.GetLength(_file); }
        catch (IOException) { return false; }
        var fd = (int)_file.DangerousGetHandle();
        for (long offset = 0; offset < length; offset += SliceBytes)
        {
            if (stop?.Invoke() == true) return true;
            // Waiting for the slice before the next one keeps the disk's queue short.
            if (SyncFileRange(fd, offset, SliceBytes, WaitBefore | Write | WaitAfter) != 0) return false;
        }
        return true;
    }

    public void Dispose() => _file.Dispose();

    [DllImport("libc", EntryPoint = "sync_file_range", SetLastError = true)]
    private static extern int SyncFileRange(int fd, long offset, long nbytes, uint flags);
}
