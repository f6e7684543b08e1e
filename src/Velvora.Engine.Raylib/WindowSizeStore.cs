using System.Text.Json;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Raylib;

/// <summary>
/// Remembers the windowed size between runs in a small JSON file ({"width":…, "height":…}) in the user's config
/// folder. A missing or damaged file simply means "use the default"; writes are atomic (temp file + rename).
/// </summary>
public sealed class WindowSizeStore
{
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;

    public WindowSizeStore(string? path) => Path = path;

    /// <summary>The file; null = remember nothing.</summary>
    public string? Path { get; }

    public (int Width, int Height)? Load()
    {
        if (Path == null || !File.Exists(Path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number && w.TryGetInt32(out var width)
                && root.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out var height)
                && IsSane(width, height))
                return (width, height);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Debug("window", $"saved window size ignored: {e.Message}");
        }
        return null;
    }

    public void Save(int width, int height)
    {
        if (Path == null || !IsSane(width, height)) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = Path + ".tmp";
            File.WriteAllText(tmp, $"{{\"width\":{width},\"height\":{height}}}\n");
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("window", $"window size not saved: {e.Message}");
        }
    }

    public static bool IsSane(int width, int height) => width >= MinWidth && height >= MinHeight && width <= MaxSide && height <= MaxSide;
}
