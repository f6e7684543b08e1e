namespace Velvora.Server.Storage;

/// <summary>
/// Chooses the store from the database setting: a postgres:// URL or a connection string naming a host is
/// PostgreSQL (several instances may share it); anything else is the path of a SQLite file (one server).
/// </summary>
public static class GameStores
{
    public static bool IsPostgres(string setting)
    {
        if (PostgresGameStore.IsUrl(setting)) return true;
        // A file path has no "key=value;" pairs naming a host; a connection string always does.
        if (!setting.Contains('=')) return false;
        try
        {
            var b = new Npgsql.NpgsqlConnectionStringBuilder(setting);
            return !string.IsNullOrEmpty(b.Host);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Opens (creating and migrating as needed) the store the setting names.</summary>
    /// <param name="ownsPlayers">The game server itself, rather than the admin tool (see <see cref="SqliteStoreOptions.OwnsPlayers"/>).</param>
    public static IGameStore Open(string setting, bool synchronousNormal = false, bool ownsPlayers = false) =>
        IsPostgres(setting)
            ? PostgresGameStore.Open(new PostgresStoreOptions { ConnectionString = setting })
            : SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = setting, SynchronousNormal = synchronousNormal, OwnsPlayers = ownsPlayers });

    /// <summary>The setting as safe to print: a PostgreSQL one without its password.</summary>
    public static string Describe(string setting)
    {
        if (!IsPostgres(setting)) return setting;
        try
        {
            var b = new Npgsql.NpgsqlConnectionStringBuilder(PostgresGameStore.ToConnectionString(setting));
            return $"postgresql {b.Host}:{b.Port}/{b.Database}";
        }
        catch (ArgumentException)
        {
            return "postgresql";
        }
    }
}
