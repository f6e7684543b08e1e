using System.Data;
using Npgsql;

namespace Velvora.Server.Storage;

public sealed class PostgresStoreOptions
{
    /// <summary>An Npgsql connection string ("Host=...;Database=...") or a postgres:// URL.</summary>
    public required string ConnectionString { get; init; }
    /// <summary>How many times a unit that met a conflict (serialization failure, deadlock, a key taken meanwhile) is run again.</summary>
    public int MaxAttempts { get; init; } = 8;
}

/// <summary>
/// PostgreSQL, for several server instances on one database. Each unit of work is one transaction on a pooled
/// connection (READ COMMITTED, the player's row locked FOR UPDATE as it is read), committed with the server's
/// synchronous_commit before its task completes. Nothing is cached here: every instance sees what every other
/// committed. Two instances given the same signed request serialise on the player's row; the second then finds
/// the first's kept answer. Should they ever both get past it, the unique key of the kept answers stops the
/// second insert, and the unit is run again from the start, finding the answer. Deadlocks and serialization
/// failures are run again the same way; the work must therefore be repeatable, which every unit is, since
/// it only reads and writes through the store.
/// </summary>
public sealed class PostgresGameStore : IGameStore
{
    private readonly NpgsqlDataSource _source;
    private readonly PostgresStoreOptions _options;
    private readonly int _schemaVersion;

    private PostgresGameStore(NpgsqlDataSource source, PostgresStoreOptions options, int schemaVersion)
    {
        _source = source;
        _options = options;
        _schemaVersion = schemaVersion;
    }

    /// <summary>Connects and brings the schema up to date (several instances starting at once take turns).</summary>
    public static PostgresGameStore Open(PostgresStoreOptions options)
    {
        var builder = new NpgsqlConnectionStringBuilder(ToConnectionString(options.ConnectionString));
        // Each instance sends the same few dozen statements: prepared once per connection, they skip the planner.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 64;
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "velvora";
        var source = NpgsqlDataSource.Create(builder.ConnectionString);
        try
        {
            var version = PostgresMigrator.Migrate(source);
            return new PostgresGameStore(source, options, version);
        }
        catch (NpgsqlException e)
        {
            source.Dispose();
            throw new StorageException("the PostgreSQL database could not be opened: " + e.Message, e);
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A postgres:// (or postgresql://) URL as a connection string; anything else is taken as one already.
    /// user:password@host:port/database?key=value, with the query's keys being connection string keywords
    /// (sslmode=require and the like).
    /// </summary>
    public static string ToConnectionString(string setting)
    {
        if (!IsUrl(setting)) return setting;
        var uri = new Uri(setting);
        var b = new NpgsqlConnectionStringBuilder { Host = uri.Host.Length > 0 ? uri.Host : "localhost" };
        if (uri.Port > 0) b.Port = uri.Port;
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            b.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length > 1) b.Password = Uri.UnescapeDataString(parts[1]);
        }
        var db = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (db.Length > 0) b.Database = db;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            b[Uri.UnescapeDataString(kv[0]).Replace('_', ' ')] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return b.ConnectionString;
    }

    public static bool IsUrl(string setting) =>
        setting.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || setting.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);

    public string Describe()
    {
        var b = new NpgsqlConnectionStringBuilder(_source.ConnectionString);
        // Host and database only: never the user or the password.
        return $"postgresql {b.Host}:{b.Port}/{b.Database} read-committed, player rows locked; schema={_schemaVersion}";
    }

    public async Task<T> WriteAsync<T>(Func<IStoreWriter, T> work, CancellationToken cancellationToken = default)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var c = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
                await using var tx = await c.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellationToken).ConfigureAwait(false);
                var result = work(new PostgresSession(c, tx, writing: true));
                await tx.CommitAsync(cancellationToken).ConfigureAwait(false);
                return result;
            }
            catch (PostgresException e) when (IsConflict(e) && attempt < _options.MaxAttempts)
            {
                // Another instance got there first (or the two locked in opposite orders): start over, after a
                // short wait that grows and is spread, so the two do not meet again at once.
                await Task.Delay(1 + Velvora.Rules.Randomness.CryptoRandomSource.Shared.Next(4 << Math.Min(attempt, 6)), cancellationToken).ConfigureAwait(false);
            }
            catch (NpgsqlException e)
            {
                throw new StorageException("the database could not complete a transaction: " + e.Message, e);
            }
            catch (InvalidOperationException e) when (e.InnerException is NpgsqlException)
            {
                throw new StorageException("the database could not complete a transaction: " + e.Message, e);
            }
        }
    }

    /// <summary>Serialization failure, deadlock, or a unique key another transaction took meanwhile.</summary>
    internal static bool IsConflict(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation;

    /// <summary>Runs at once on the caller's thread, as the SQLite store's reads do: a failure is thrown, not a faulted task.</summary>
    public Task<T> ReadAsync<T>(Func<IStoreReader, T> work, CancellationToken cancellationToken = default)
    {
        try
        {
            using var c = _source.OpenConnection();
            // One snapshot for every statement of the work.
            using var tx = c.BeginTransaction(IsolationLevel.RepeatableRead);
            var result = work(new PostgresSession(c, tx, writing: false));
            tx.Commit();
            return Task.FromResult(result);
        }
        catch (NpgsqlException e)
        {
            throw new StorageException("the database could not be read: " + e.Message, e);
        }
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
