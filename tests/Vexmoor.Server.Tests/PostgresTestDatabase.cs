/*
 * Gives a test a PostgreSQL schema of its own on a shared server. CreateAsync makes a randomly
 * named schema and returns a connection string whose search path points at it, so unqualified
 * table names resolve there. DisposeAsync drops the schema with its contents, so it must come
 * after everything that uses that string.
 */
using Npgsql;

namespace Vexmoor.Server.Tests;

/// <summary>
/// A schema of its own on the PostgreSQL named by VEXMOOR_TEST_POSTGRES (CI starts a throwaway cluster
/// and sets it). Each test gets an empty schema, dropped afterwards.
/// </summary>
internal sealed class PostgresTestDatabase : IAsyncDisposable
{
    public const string Variable = "VEXMOOR_TEST_POSTGRES";

    /// <summary>
    /// An empty variable counts as unset; both give null.
    /// </summary>
    public static string? ServerConnectionString =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static string SkipReason =>
        $"PostgreSQL tests skipped: {Variable} is not set (.ci/run starts a throwaway cluster and sets it; " +
        "see docs/SERVER.md to run them by hand).";

    private readonly string _schema;
    public string ConnectionString { get; }

    private PostgresTestDatabase(string schema, string connectionString)
    {
        _schema = schema;
        ConnectionString = connectionString;
    }

    public static async Task<PostgresTestDatabase> CreateAsync()
    {
        var server = ServerConnectionString ?? throw new InvalidOperationException(SkipReason);
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var conn = new NpgsqlConnection(server))
        {
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema, MaxPoolSize = 20 };
        return new PostgresTestDatabase(schema, builder.ToString());
    }

    public async ValueTask DisposeAsync()
    {
        // Idle pooled connections would otherwise stay open after their schema is gone. The call
        // reaches every Npgsql pool in the process, not just this schema's.
        NpgsqlConnection.ClearAllPools();
        await using var conn = new NpgsqlConnection(ServerConnectionString);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", conn);
        await cmd.ExecuteNonQueryAsync();
    }
}
