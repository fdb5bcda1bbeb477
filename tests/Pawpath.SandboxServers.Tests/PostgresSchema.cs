using Npgsql;

namespace Pawpath.SandboxServers.Tests;

/// <summary>Which order store a sandbox under test keeps its orders in.</summary>
public enum TestStore
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A schema of its own on the test PostgreSQL (whose address test.sh passes in PAWPATH_TEST_POSTGRES), so each
/// test sees its own orders only; dropped at the end.
/// </summary>
public sealed class PostgresSchema : IAsyncDisposable
{
    public const string Variable = "PAWPATH_TEST_POSTGRES";

    private PostgresSchema(string name, string connectionString)
    {
        Name = name;
        ConnectionString = connectionString;
    }

    public string Name { get; }
    /// <summary>The test server's connection string with this schema first on the search path.</summary>
    public string ConnectionString { get; }

    public static string Server => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s
        ? s
        : throw new InvalidOperationException($"{Variable} is not set: ./test.sh starts a PostgreSQL for these tests and sets it " +
                                              "(or leave them out with --filter FullyQualifiedName!~OnPostgres)");

    public static async Task<PostgresSchema> CreateAsync()
    {
        var name = "t_" + Guid.NewGuid().ToString("N");
        await ExecAsync(Server, $"CREATE SCHEMA {name}");
        return new PostgresSchema(name, new NpgsqlConnectionStringBuilder(Server) { SearchPath = name }.ConnectionString);
    }

    public Task ExecAsync(string sql) => ExecAsync(ConnectionString, sql);

    public async Task<object?> ScalarAsync(string sql)
    {
        await using var c = new NpgsqlConnection(Unpooled(ConnectionString));
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        return await cmd.ExecuteScalarAsync();
    }

    // The tests' own few connections are not pooled: a pool per schema would hold a connection open per test.
    private static string Unpooled(string connectionString) => new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString;

    private static async Task ExecAsync(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(Unpooled(connectionString));
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await ExecAsync(Server, $"DROP SCHEMA IF EXISTS {Name} CASCADE");
    }
}
