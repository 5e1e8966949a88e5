using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Recoil.Server.Storage;

/// <summary>
/// One database behind the same SQL on both engines: the embedded SQLite file, or a shared PostgreSQL
/// that several server processes use at once. Every value goes in as a parameter; nothing is kept in
/// process memory between requests.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly NpgsqlDataSource? postgres;
    private readonly string sqlite = "";

    /// <summary>
    /// Connections one process keeps to PostgreSQL unless its connection string says otherwise. The
    /// driver's own default of 100 is the database's whole default allowance: under load one process
    /// took all of it and requests failed with "too many clients"; past this many, requests queue for
    /// a connection instead, and several processes fit beside each other.
    /// </summary>
    public const int DefaultPostgresPool = 20;

    public Database(ServerSettings settings)
    {
        if (settings.UsesPostgres)
        {
            postgres = NpgsqlDataSource.Create(WithPoolCap(settings.PostgresConnection));
            return;
        }
        Directory.CreateDirectory(settings.DataDir);
        sqlite = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(settings.DataDir, "recoil.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public bool IsPostgres => postgres is not null;

    private static string WithPoolCap(string connection)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connection };
        bool set = given.Keys.Cast<string>().Any(k => k.Replace(" ", "", StringComparison.Ordinal) is var key
            && (key.Equals("MaximumPoolSize", StringComparison.OrdinalIgnoreCase) || key.Equals("MaxPoolSize", StringComparison.OrdinalIgnoreCase)));
        return set ? connection : new NpgsqlConnectionStringBuilder(connection) { MaxPoolSize = DefaultPostgresPool }.ToString();
    }

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        if (postgres is not null) return await postgres.OpenConnectionAsync(cancel);
        var connection = new SqliteConnection(sqlite);
        await connection.OpenAsync(cancel);
        // Writers wait for each other instead of failing; readers never wait for a writer.
        await using (var pragma = connection.CreateCommand())
        {
            pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA busy_timeout=30000; PRAGMA foreign_keys=ON;";
            await pragma.ExecuteNonQueryAsync(cancel);
        }
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction, committed when it returns.</summary>
    /// <param name="isolation">RepeatableRead for reads that must all see one moment (PostgreSQL's default lets each statement see its own).</param>
    public async Task<T> InTransaction<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel = default,
        System.Data.IsolationLevel isolation = System.Data.IsolationLevel.Unspecified)
    {
        await using var connection = await OpenAsync(cancel);
        await using var tx = await connection.BeginTransactionAsync(isolation, cancel);
        var result = await work(connection, tx);
        await tx.CommitAsync(cancel);
        return result;
    }

    public void Dispose()
    {
        postgres?.Dispose();
        if (postgres is null) SqliteConnection.ClearAllPools();
    }
}

/// <summary>Small helpers so each query reads as its SQL and its named values.</summary>
public static class Sql
{
    public static DbCommand Command(DbConnection connection, DbTransaction? tx, string text, params (string Name, object? Value)[] values)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = text;
        foreach (var (name, value) in values)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static async Task<int> Execute(DbConnection c, DbTransaction? tx, string text, params (string, object?)[] values)
    {
        await using var command = Command(c, tx, text, values);
        return await command.ExecuteNonQueryAsync();
    }

    public static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string text, params (string, object?)[] values)
    {
        await using var command = Command(c, tx, text, values);
        var v = await command.ExecuteScalarAsync();
        return v is DBNull ? null : v;
    }

    public static async Task<List<T>> Rows<T>(DbConnection c, DbTransaction? tx, string text, Func<DbDataReader, T> read, params (string, object?)[] values)
    {
        await using var command = Command(c, tx, text, values);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(read(reader));
        return rows;
    }
}
