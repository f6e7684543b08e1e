using Npgsql;

namespace Velvora.Server.Storage;

/// <summary>
/// Applies the numbered scripts under Storage/PostgresMigrations (embedded) in order, each in its own transaction
/// together with the reached number in schema_version. Instances starting at once take turns on an advisory
/// lock, so each script runs once. A database newer than this build is refused.
/// </summary>
internal static class PostgresMigrator
{
    private const string Prefix = "Velvora.Server.PostgresMigrations.";
    // Any fixed number: the lock is only ever taken by this migrator.
    private const long LockKey = 0x76656c766f7261;

    public static IReadOnlyList<(int Version, string Name, string Sql)> Scripts() => Migrator.Scripts(Prefix);

    public static int Latest => Scripts() is { Count: > 0 } s ? s[^1].Version : 0;

    public static int Migrate(NpgsqlDataSource source)
    {
        using var c = source.OpenConnection();
        Execute(c, null, "SELECT pg_advisory_lock(" + LockKey + ")");
        try
        {
            Execute(c, null, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)");
            var scripts = Scripts();
            var current = CurrentVersion(c);
            var latest = scripts.Count > 0 ? scripts[^1].Version : 0;
            if (current > latest)
                throw new InvalidOperationException($"the database has schema version {current}, newer than this server ({latest}); refusing to open it");
            foreach (var (version, _, sql) in scripts)
            {
                if (version <= current) continue;
                using var tx = c.BeginTransaction();
                Execute(c, tx, sql);
                Execute(c, tx, "DELETE FROM schema_version");
                using (var cmd = new NpgsqlCommand("INSERT INTO schema_version (version) VALUES (@v)", c, tx))
                {
                    cmd.Parameters.AddWithValue("v", version);
                    cmd.ExecuteNonQuery();
                }
                tx.Commit();
                current = version;
            }
            return current;
        }
        finally
        {
            Execute(c, null, "SELECT pg_advisory_unlock(" + LockKey + ")");
        }
    }

    public static int CurrentVersion(NpgsqlConnection c)
    {
        using var cmd = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version", c);
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Execute(NpgsqlConnection c, NpgsqlTransaction? tx, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c, tx);
        cmd.ExecuteNonQuery();
    }
}
