namespace Velvora.Server.Hosting;

/// <summary>
/// Files and folders the server and the embedded install create hold players' data and keys: owner-only
/// (folders 0700, files 0600) whatever the umask. Windows keeps its own per-user folder rights.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (and missing parents) owner-only; an existing folder is left as it is.</summary>
    public static void CreateDirectory(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else if (!Directory.Exists(path)) Directory.CreateDirectory(path, FolderMode);
    }

    /// <summary>Opens a file, creating it owner-only when it is new.</summary>
    public static FileStream Open(string path, System.IO.FileMode mode, FileAccess access, FileShare share = FileShare.Read)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode is System.IO.FileMode.Create or System.IO.FileMode.CreateNew or System.IO.FileMode.OpenOrCreate or System.IO.FileMode.Append)
            options.UnixCreateMode = FileMode;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Creates <paramref name="path"/> empty and owner-only if missing, and takes the group's and others' rights from it
    /// and from the existing files named by it plus each suffix (written by an older version with the umask's mode).
    /// </summary>
    public static void Restrict(string path, params string[] suffixes)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(path)) Open(path, System.IO.FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite).Dispose();
        foreach (var suffix in suffixes)
        {
            var file = path + suffix;
            try
            {
                if (File.Exists(file) && (File.GetUnixFileMode(file) & ~FileMode) != 0) File.SetUnixFileMode(file, File.GetUnixFileMode(file) & FileMode);
            }
            catch (UnauthorizedAccessException) { /* not ours to change; SQLite opens it as it is */ }
        }
    }
}
