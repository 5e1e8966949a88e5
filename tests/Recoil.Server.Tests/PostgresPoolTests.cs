/*
 * Starts a server whose PostgreSQL role may hold at most 25 connections and sends it 200 board
 * requests at once. The test creates the role and a database of its own through the
 * administrator's connection, and drops both at the end whether or not the requests succeeded.
 */
using System.Security.Cryptography;
using Npgsql;

namespace Recoil.Server.Tests;

/// <summary>A crowd of requests at once must queue for the server's connections, not exhaust the database's.</summary>
public sealed class PostgresPoolTests
{
    [SkippableFact]
    public async Task Two_hundred_requests_at_once_all_succeed_on_a_database_that_allows_a_server_25_connections()
    {
        PostgresStore.SkipWhenAbsent();
        // Twelve hex digits make the names unique to this run and valid in SQL without quotes.
        var id = Guid.NewGuid().ToString("N")[..12];
        string role = "recoil_pool_" + id, database = "recoil_pool_" + id;
        // A throwaway login for this test's own role, made here and dropped with it.
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var admin = new NpgsqlConnectionStringBuilder(PostgresStore.Admin);
        await Admin($"CREATE ROLE {role} LOGIN CONNECTION LIMIT 25 PASSWORD '{password}'");
        try
        {
            await Admin($"CREATE DATABASE {database} OWNER {role}");
            var connection = new NpgsqlConnectionStringBuilder
            {
                Host = "127.0.0.1",
                Port = admin.Port,
                Username = role,
                Password = password,
                Database = database,
            }.ToString();
            var dir = Directory.CreateTempSubdirectory("recoil-server-").FullName;
            await using (var server = await TestServer.StartAsync(new ServerSettings { DataDir = dir, PostgresConnection = connection, Quiet = true }))
            {
                // Task.Run lets the requests start side by side. A server opening one connection
                // for each would pass the role's limit of 25 and fail some of them.
                var replies = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Task.Run(() => server.Get("api/boards/leaderboard_highscores_2?limit=10"))));
                Assert.All(replies, r => Assert.Equal(200, r.Status));
            }
            Directory.Delete(dir, recursive: true);
        }
        finally
        {
            // The order matters: idle pooled connections are closed first, FORCE ends those left,
            // and the role can go only once the database it owns is gone.
            NpgsqlConnection.ClearAllPools();
            await Admin($"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            await Admin($"DROP ROLE IF EXISTS {role}");
        }
    }

    /// <summary>
    /// Runs one statement on a connection of its own, outside a transaction, as CREATE DATABASE and
    /// DROP DATABASE require.
    /// </summary>
    private static async Task Admin(string sql)
    {
        await using var c = new NpgsqlConnection(PostgresStore.Admin);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }
}
