using Microsoft.Data.Sqlite;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests;

/// <summary>The schema is the server's own, on both stores: made with a version row, a newer one refused and left as it is.</summary>
public sealed class SchemaVersionTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "pawpath-schema-" + Guid.NewGuid().ToString("N"));
    private string DbFile => Path.Combine(dataDir, "orders.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Task<SandboxHost> StartAsync() => SandboxHost.StartAsync(new SandboxOptions { DataDir = dataDir, OpenStoreAtStart = true });

    private object? Sqlite(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbFile, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    [Fact]
    public async Task a_new_sqlite_database_is_made_at_the_servers_schema_version()
    {
        await (await StartAsync()).DisposeAsync();
        Assert.Equal((long)OrderStore.SchemaVersion, Sqlite("SELECT version FROM schema_version"));
        Assert.Equal(1L, Sqlite("SELECT count(*) FROM schema_version"));
    }

    [Fact]
    public async Task a_sqlite_database_from_before_the_version_row_keeps_its_orders_and_gets_the_row()
    {
        await using (var host = await StartAsync())
        {
            var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/") };
            var pc = new PayCenterClient(host.BaseUrl, host.AppKey, host.AppSecret, http);
            Assert.Equal(1, (await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId))).Status);
        }
        Sqlite("DROP TABLE schema_version");
        await using (var again = await StartAsync())
            Assert.Single(again.Orders());
        Assert.Equal((long)OrderStore.SchemaVersion, Sqlite("SELECT version FROM schema_version"));
    }

    [Fact]
    public async Task a_sqlite_database_at_a_newer_schema_version_is_refused_at_start_and_left_as_it_is()
    {
        await (await StartAsync()).DisposeAsync();
        Sqlite($"UPDATE schema_version SET version = {OrderStore.SchemaVersion + 1}; DROP TABLE nonces");

        var e = await Assert.ThrowsAsync<InvalidDataException>(StartAsync);

        Assert.Contains($"schema version {OrderStore.SchemaVersion + 1}, newer than this server's {OrderStore.SchemaVersion}", e.Message);
        Assert.Contains(DbFile, e.Message);
        Assert.Equal((long)OrderStore.SchemaVersion + 1, Sqlite("SELECT version FROM schema_version"));
        Assert.Equal(0L, Sqlite("SELECT count(*) FROM sqlite_master WHERE name = 'nonces'"));
    }

    [Fact]
    public async Task a_file_that_is_no_sqlite_database_is_refused_at_start_with_its_path()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(DbFile, new string('x', 4096));

        var e = await Assert.ThrowsAsync<InvalidOperationException>(StartAsync);

        Assert.Contains($"the order database {DbFile} cannot be used", e.Message);
        Assert.Equal(new string('x', 4096), File.ReadAllText(DbFile));
    }

    [Fact]
    public async Task the_standalone_server_refuses_a_newer_sqlite_schema_with_a_message_and_status_2()
    {
        await (await StartAsync()).DisposeAsync();
        Sqlite("UPDATE schema_version SET version = 99");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var start = new System.Diagnostics.ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pawpath.SandboxServers.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        using var server = System.Diagnostics.Process.Start(start)!;
        var stdout = server.StandardOutput.ReadToEndAsync();
        var stderr = server.StandardError.ReadToEndAsync();
        using var within = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await server.WaitForExitAsync(within.Token);
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }

        Assert.Equal(2, server.ExitCode);
        var said = await stdout + await stderr;
        Assert.Contains("The sandbox cannot start", said);
        Assert.Contains($"schema version 99, newer than this server's {OrderStore.SchemaVersion}", said);
        Assert.DoesNotContain("listening", said);
        Assert.Equal(99L, Sqlite("SELECT version FROM schema_version"));
    }
}

/// <summary>The same on PostgreSQL, each test in a schema of its own.</summary>
public sealed class SchemaVersionOnPostgresTests : IAsyncLifetime
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "pawpath-schema-" + Guid.NewGuid().ToString("N"));
    private PostgresSchema schema = null!;

    public async Task InitializeAsync() => schema = await PostgresSchema.CreateAsync();

    public async Task DisposeAsync()
    {
        await schema.DisposeAsync();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Task<SandboxHost> StartAsync() => SandboxHost.StartAsync(new SandboxOptions { DataDir = dataDir, Database = schema.ConnectionString });

    [Fact]
    public async Task a_new_postgres_schema_is_made_at_the_servers_schema_version()
    {
        await (await StartAsync()).DisposeAsync();
        Assert.Equal(OrderStore.SchemaVersion, Convert.ToInt32(await schema.ScalarAsync("SELECT version FROM schema_version")));
        Assert.Equal(1L, await schema.ScalarAsync("SELECT count(*) FROM schema_version"));
        await (await StartAsync()).DisposeAsync();
        Assert.Equal(1L, await schema.ScalarAsync("SELECT count(*) FROM schema_version"));
    }

    [Fact]
    public async Task a_postgres_database_at_a_newer_schema_version_is_refused_at_start_and_left_as_it_is()
    {
        await schema.ExecAsync($"CREATE TABLE schema_version(id integer PRIMARY KEY, version integer NOT NULL); INSERT INTO schema_version VALUES(1, {OrderStore.SchemaVersion + 1})");

        var e = await Assert.ThrowsAsync<InvalidDataException>(StartAsync);

        Assert.Contains($"schema version {OrderStore.SchemaVersion + 1}, newer than this server's {OrderStore.SchemaVersion}", e.Message);
        Assert.Contains("PostgreSQL", e.Message);
        Assert.Equal(OrderStore.SchemaVersion + 1, Convert.ToInt32(await schema.ScalarAsync("SELECT version FROM schema_version")));
        Assert.Equal(true, await schema.ScalarAsync("SELECT to_regclass('orders') IS NULL"));
    }

    [Fact]
    public async Task the_password_of_the_database_is_in_no_log_line_nor_in_the_message_of_a_failed_start()
    {
        const string Password = "canary-pw-5a1f";
        var lines = new List<string>();
        var withPassword = schema.ConnectionString + ";Password=" + Password;
        // The test server trusts 127.0.0.1, so the password is taken and never asked for.
        await using (var host = await SandboxHost.StartAsync(new SandboxOptions { DataDir = dataDir, Database = withPassword, Log = (_, t) => { lock (lines) lines.Add(t); } }))
        {
            var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/") };
            var pc = new PayCenterClient(host.BaseUrl, host.AppKey, host.AppSecret, http);
            Assert.Equal(1, (await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId))).Status);
        }
        Assert.Contains(lines, l => l.Contains("orders in PostgreSQL", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(Password, StringComparison.Ordinal));

        // Nothing listens on port 1.
        var unreachable = $"postgres://pawpath:{Password}@127.0.0.1:1/pawpath";
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => SandboxHost.StartAsync(new SandboxOptions { DataDir = dataDir, Database = unreachable }));
        Assert.Contains("PostgreSQL pawpath@127.0.0.1:1/pawpath", e.Message);
        Assert.DoesNotContain(Password, e.Message);
        var bad = Assert.Throws<ArgumentException>(() => DatabaseAddress.Parse($"postgres://pawpath:{Password}@127.0.0.1:5432/pawpath?no_such_key=1"));
        Assert.DoesNotContain(Password, bad.Message);
        var badString = Assert.Throws<ArgumentException>(() => DatabaseAddress.Parse($"Host=127.0.0.1;Password={Password};No Such Key=1"));
        Assert.DoesNotContain(Password, badString.Message);
    }
}
