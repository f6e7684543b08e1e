using System.Reflection;
using Npgsql;
using Xunit.Sdk;

namespace Velvora.Server.Tests.Support;

public enum StoreKind { Sqlite, Postgres }

/// <summary>
/// The databases a store test runs on. PostgreSQL comes from the cluster named by VELVORA_TEST_POSTGRES (".ci/test"
/// starts one of its own and sets it); each test gets a fresh database of its own on it.
/// </summary>
public static class TestDatabases
{
    public const string Variable = "VELVORA_TEST_POSTGRES";

    public static string? Postgres => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public const string NoPostgres = "no PostgreSQL cluster: set " + Variable + " to a connection string (.ci/test starts one)";

    /// <summary>A new, empty database on the test cluster; its connection string.</summary>
    public static string NewPostgres()
    {
        var admin = Postgres ?? throw new InvalidOperationException(NoPostgres);
        var name = "velvora_t_" + Guid.NewGuid().ToString("N")[..16];
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand("CREATE DATABASE " + name, c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true }.ConnectionString;
    }

    /// <summary>The database setting for one test: a fresh PostgreSQL database, or a SQLite file in <paramref name="dir"/>.</summary>
    public static string New(StoreKind kind, string dir) =>
        kind == StoreKind.Postgres ? NewPostgres() : Path.Combine(dir, "velvora.db");
}

/// <summary>A theory row per store; the PostgreSQL one is skipped, saying why, when no cluster is configured.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class StoreDataAttribute : DataAttribute
{
    private readonly StoreKind _kind;

    public StoreDataAttribute(StoreKind kind)
    {
        _kind = kind;
        if (kind == StoreKind.Postgres && TestDatabases.Postgres is null) Skip = TestDatabases.NoPostgres;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_kind]];
}

/// <summary>A test of PostgreSQL alone; skipped, saying why, when no cluster is configured.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabases.Postgres is null) Skip = TestDatabases.NoPostgres;
    }
}
