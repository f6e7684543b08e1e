using System.Text.Json;
using System.Text.Json.Serialization;
using Velvora.Server.Security;

namespace Velvora.Server.Hosting;

/// <summary>
/// The keys an installation's embedded server and its game share: made once, on first start, and kept in
/// the data directory in a file only the user may read. The game reads the same file through <see cref="LoadOrCreate"/>.
/// </summary>
public sealed record InstallationKeys(string AuthKey, string AttributionAppKey, string AttributionSecretKey)
{
    public const string FileName = "server-keys.json";

    public static InstallationKeys LoadOrCreate(string dataDirectory)
    {
        OwnerOnly.CreateDirectory(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
        {
            var loaded = TryRead(path);
            if (loaded is not null) return loaded;
            // A damaged key file only breaks the link between this game and its own local server; start afresh.
            File.Move(path, path + ".broken-" + TimeProvider.System.GetUtcNow().ToUnixTimeSeconds(), overwrite: true);
        }
        var keys = new InstallationKeys(KeyText.New(32), KeyText.New(16), KeyText.New(32));
        var tmp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(tmp, options))
        {
            JsonSerializer.Serialize(fs, new Stored(keys.AuthKey, keys.AttributionAppKey, keys.AttributionSecretKey));
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        return keys;
    }

    private static InstallationKeys? TryRead(string path)
    {
        try
        {
            var s = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
            if (s is null || !KeyText.IsAlphanumeric(s.AuthKey, 32) || !KeyText.IsAlphanumeric(s.AttributionAppKey, 16)
                || !KeyText.IsAlphanumeric(s.AttributionSecretKey, 32)) return null;
            return new InstallationKeys(s.AuthKey!, s.AttributionAppKey!, s.AttributionSecretKey!);
        }
        catch (JsonException) { return null; }
    }

    public override string ToString() => "InstallationKeys(***)";

    // The file's member names are its format; the properties follow the code's naming.
    private sealed record Stored(
        [property: JsonPropertyName("auth_key")] string? AuthKey,
        [property: JsonPropertyName("attribution_app_key")] string? AttributionAppKey,
        [property: JsonPropertyName("attribution_secret_key")] string? AttributionSecretKey);
}
