using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;

namespace Pawpath.SandboxServers.Tests.Hosting;

/// <summary>/health answers while the process serves; /ready only while the order database answers.</summary>
public sealed class ProbeTests
{
    private static string Db(ServedSandbox s) => Path.Combine(s.DataDir, "orders.db");

    private static async Task<(HttpStatusCode status, string body)> AskAsync(HttpClient http, string path)
    {
        using var r = await http.GetAsync(path);
        Assert.Equal("no-store", r.Headers.CacheControl?.ToString());
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    [Theory]
    [MemberData(nameof(ServedSandbox.Schemes), MemberType = typeof(ServedSandbox))]
    public async Task health_answers_without_opening_the_order_database_and_ready_once_a_query_to_it_answers(string scheme)
    {
        await using var sandbox = await ServedSandbox.StartAsync(scheme);

        Assert.Equal((HttpStatusCode.OK, "ok"), await AskAsync(sandbox.Http, "health"));
        Assert.False(File.Exists(Db(sandbox)), "health opened the order database");
        Assert.Equal((HttpStatusCode.OK, "ready"), await AskAsync(sandbox.Http, "ready"));
        Assert.True(File.Exists(Db(sandbox)));
        Assert.Equal((HttpStatusCode.OK, "ready"), await AskAsync(sandbox.Http, "READY/"));
    }

    [Theory]
    [MemberData(nameof(ServedSandbox.Schemes), MemberType = typeof(ServedSandbox))]
    public async Task ready_answers_503_while_the_order_database_cannot_be_opened_and_200_once_it_can(string scheme)
    {
        // A folder where the database file should be: SQLite cannot open it.
        await using var sandbox = await ServedSandbox.StartAsync(scheme, prepare: dir => Directory.CreateDirectory(Path.Combine(dir, "orders.db")));

        var (status, body) = await AskAsync(sandbox.Http, "ready");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal("not ready: the order database does not answer", body);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await AskAsync(sandbox.Http, "ready")).status);
        Assert.Equal(HttpStatusCode.OK, (await AskAsync(sandbox.Http, "health")).status);
        // Said once, not on every probe.
        Assert.Single(sandbox.LogLines, l => l.StartsWith("Warning Not ready: the order database does not answer (", StringComparison.Ordinal));

        Directory.Delete(Db(sandbox));
        Assert.Equal((HttpStatusCode.OK, "ready"), await AskAsync(sandbox.Http, "ready"));
        Assert.Contains("Info Ready: the order database answers again", sandbox.LogLines);
        var launch = await sandbox.PayCenter().LaunchPayPalAsync(PayCenterClient.NewAppOrderId(12345));
        Assert.Equal(1, launch.Status);
    }

    [Fact]
    public async Task ready_answers_503_within_its_limit_while_another_holds_the_order_database_locked()
    {
        await using var sandbox = await ServedSandbox.StartAsync("http");

        // Another process holding the database file locked before the sandbox has opened it: the open waits.
        await using (var holder = new SqliteConnection($"Data Source={Db(sandbox)};Pooling=False"))
        {
            await holder.OpenAsync();
            await using (var lockIt = holder.CreateCommand())
            {
                lockIt.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;";
                await lockIt.ExecuteNonQueryAsync();
            }
            var watch = Stopwatch.StartNew();
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await AskAsync(sandbox.Http, "ready")).status);
            Assert.InRange(watch.Elapsed, TimeSpan.FromSeconds(2.5), TimeSpan.FromSeconds(8));
        }
        Assert.Equal(HttpStatusCode.OK, (await AskAsync(sandbox.Http, "ready")).status);
    }

    [Theory]
    [InlineData("health")]
    [InlineData("ready")]
    public async Task the_probes_take_only_get(string probe)
    {
        await using var sandbox = await ServedSandbox.StartAsync("http");
        using var posted = await sandbox.Http.PostAsync(probe, new StringContent(""));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, posted.StatusCode);
        Assert.Equal(["GET"], posted.Content.Headers.Allow);
    }
}
