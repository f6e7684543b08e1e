using System.Reflection;
using Microsoft.Data.Sqlite;

namespace Velvora.Server.Storage;

/// <summary>
/// Applies the numbered scripts under Storage/Migrations (embedded) in order, each in its own transaction,
/// recording the reached number in PRAGMA user_version. A database newer than this build is refused.
/// </summary>
internal static class Migrator
{
    private const string Prefix = "Velvora.Server.Migrations.";

    public static IReadOnlyList<(int Version, string Name, string Sql)> Scripts() => Scripts(Prefix);

    /// <summary>The numbered scripts embedded under <paramref name="prefix"/>, in order; each store has its own set.</summary>
    internal static IReadOnlyList<(int Version, string Name, string Sql)> Scripts(string prefix)
    {
        var asm = typeof(Migrator).Assembly;
        var list = new List<(int, string, string)>();
        foreach (var name in asm.GetManifestResourceNames())
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".sql", StringComparison.Ordinal)) continue;
            var file = name[prefix.Length..];
            var digits = file.Split('_', 2)[0];
            if (!int.TryParse(digits, out var version)) throw new InvalidOperationException($"migration '{file}' has no leading number");
            using var s = asm.GetManifestResourceStream(name)!;
            using var r = new StreamReader(s);
            list.Add((version, file, r.ReadToEnd()));
        }
        list.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        // Numbers may leave gaps (a number reserved by work merged later), but each is used once.
        for (int i = 0; i < list.Count; i++)
            if (list[i].Item1 < 1 || (i > 0 && list[i].Item1 == list[i - 1].Item1))
                throw new InvalidOperationException($"migrations must have distinct positive numbers; found {list[i].Item2}");
        return list;
    }

    public static int Latest => Scripts() is { Count: > 0 } s ? s[^1].Version : 0;

    /// <summary>Brings the schema up to date; returns the version reached.</summary>
    public static int Migrate(SqliteConnection connection)
    {
        var scripts = Scripts();
        var current = CurrentVersion(connection);
        var latest = scripts.Count > 0 ? scripts[^1].Version : 0;
        if (current > latest)
            throw new InvalidOperationException($"the database has schema version {current}, newer than this server ({latest}); refusing to open it");
        foreach (var (version, _, sql) in scripts)
        {
            if (version <= current) continue;
            using var tx = connection.BeginTransaction();
            using (var cmd = connection.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
            using (var cmd = connection.CreateCommand())
            {
                cmd.Transaction = tx;
                // PRAGMA takes no parameters; the value is our own integer.
                cmd.CommandText = "PRAGMA user_version = " + version.ToString(System.Globalization.CultureInfo.InvariantCulture);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            current = version;
        }
        return current;
    }

    public static int CurrentVersion(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
