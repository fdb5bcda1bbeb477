using System.Collections.Concurrent;
using System.Net;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests;

/// <summary>
/// Four sandboxes with the same keys on one PostgreSQL, as several instances of one server behind a balancer: the
/// same signed requests reach all four at once, and the database lets exactly one through each time.
/// </summary>
public sealed class SharedDatabaseOnPostgresTests : IAsyncLifetime
{
    private const int Instances = 4;
    private const int Rounds = 20;
    private PostgresSchema schema = null!;
    private readonly List<string> dataDirs = [];
    private readonly List<SandboxHost> hosts = [];
    private readonly List<HttpClient> clients = [];
    private readonly ConcurrentQueue<string> log = new();

    public async Task InitializeAsync()
    {
        schema = await PostgresSchema.CreateAsync();
        for (var i = 0; i < Instances; i++) dataDirs.Add(Path.Combine(Path.GetTempPath(), "pawpath-shared-" + Guid.NewGuid().ToString("N")));
        // The first makes the keys; the others are given the same settings file, as instances of one deployment are.
        Directory.CreateDirectory(dataDirs[0]);
        await (await SandboxHost.StartAsync(Options(0))).DisposeAsync();
        foreach (var dir in dataDirs.Skip(1))
        {
            Directory.CreateDirectory(dir);
            File.Copy(Path.Combine(dataDirs[0], "sandbox-settings.json"), Path.Combine(dir, "sandbox-settings.json"));
        }
        await schema.ExecAsync("DROP TABLE orders, nonces, replays, schema_version");
        // Started together on an empty schema: they race to create it.
        hosts.AddRange(await Task.WhenAll(Enumerable.Range(0, Instances).Select(i => SandboxHost.StartAsync(Options(i)))));
        foreach (var h in hosts)
            clients.Add(new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(h.BaseUrl + "/"), Timeout = TimeSpan.FromSeconds(30) });
    }

    private SandboxOptions Options(int i) => new()
    {
        DataDir = dataDirs[i],
        Database = schema.ConnectionString,
        Log = (level, text) => log.Enqueue($"{i} {level} {text}"),
    };

    public async Task DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        foreach (var h in hosts) await h.DisposeAsync();
        await schema.DisposeAsync();
        foreach (var dir in dataDirs)
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private PayCenterClient PayCenter(int host, int userId) => new(hosts[host].BaseUrl, hosts[host].AppKey, hosts[host].AppSecret, clients[host]) { UserId = userId };

    /// <summary>Runs one request per instance, all let go at the same moment.</summary>
    private static async Task<T[]> AllAtOnceAsync<T>(int count, Func<int, Task<T>> send)
    {
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var sent = Enumerable.Range(0, count).Select(i => Task.Run(async () =>
        {
            await go.Task;
            return await send(i);
        })).ToArray();
        go.SetResult();
        return await Task.WhenAll(sent);
    }

    [Fact]
    public async Task the_four_instances_share_one_set_of_keys_and_one_schema()
    {
        Assert.All(hosts, h => Assert.Equal(hosts[0].AppKey, h.AppKey));
        Assert.Equal(1, Convert.ToInt32(await schema.ScalarAsync("SELECT count(*) FROM schema_version")));
        Assert.Equal(OrderStore.SchemaVersion, Convert.ToInt32(await schema.ScalarAsync("SELECT version FROM schema_version")));
        var id = PayCenterClient.NewAppOrderId(4100);
        var launch = await PayCenter(0, 4100).LaunchPayPalAsync(id);
        Assert.Equal(1, launch.Status);
        for (var i = 0; i < Instances; i++)
        {
            var q = await PayCenter(i, 4100).QueryAsync(launch.DataText("order_no"));
            Assert.Equal(1, q.Status);
            Assert.Equal(id, q.DataText("app_order_id"));
        }
    }

    [Fact]
    public async Task one_nonce_sent_to_all_four_instances_at_once_is_taken_by_exactly_one()
    {
        for (var round = 0; round < Rounds; round++)
        {
            var pc = PayCenter(0, 4200 + round);
            var signed = pc.Signed(pc.Params(("group", "shared"), ("version", "1")));
            var replies = await AllAtOnceAsync(Instances, async i =>
            {
                using var r = await clients[i].PostAsync("api/v1/pay/merchant", new FormUrlEncodedContent(signed));
                return await Reply.ReadAsync(r);
            });
            Assert.Single(replies, r => r.Status == 1);
            Assert.All(replies.Where(r => r.Status != 1), r => Assert.Equal(1004, r.ErrorCode));
        }
    }

    [Fact]
    public async Task one_app_order_id_launched_on_all_four_instances_at_once_makes_exactly_one_order()
    {
        for (var round = 0; round < Rounds; round++)
        {
            var user = 4300 + round;
            var id = PayCenterClient.NewAppOrderId(user);
            // The same launch on every instance (each request with its own nonce, as a client's retries have).
            var replies = await AllAtOnceAsync(Instances, i => PayCenter(i, user).LaunchPayPalAsync(id, 1.99));
            Assert.All(replies, r => Assert.Equal(1, r.Status));
            Assert.Single(replies.Select(r => r.DataText("order_no")).Distinct());
            Assert.Single(hosts[round % Instances].Orders(), o => o.AppOrderId == id);
        }
    }

    [Fact]
    public async Task one_app_order_id_launched_for_four_different_payments_at_once_is_accepted_for_exactly_one()
    {
        for (var round = 0; round < Rounds; round++)
        {
            var user = 4400 + round;
            var id = PayCenterClient.NewAppOrderId(user);
            var replies = await AllAtOnceAsync(Instances, i => PayCenter(i, user).LaunchPayPalAsync(id, 1 + i));
            var accepted = Assert.Single(replies, r => r.Status == 1);
            Assert.All(replies.Where(r => r.Status != 1), r => Assert.Equal(1013, r.ErrorCode));
            var order = Assert.Single(hosts[0].Orders(), o => o.AppOrderId == id);
            Assert.Equal(accepted.DataText("order_no"), order.OrderNo);
        }
    }

    [Fact]
    public async Task pay_and_cancel_of_one_order_on_two_other_instances_at_once_end_it_exactly_once()
    {
        for (var round = 0; round < Rounds; round++)
        {
            // One order launched on each instance; its Pay goes to the next instance and its Cancel to the one after.
            var orders = await Task.WhenAll(Enumerable.Range(0, Instances).Select(async k =>
            {
                var launch = await PayCenter(k, 4500 + round * Instances + k).LaunchPayPalAsync(PayCenterClient.NewAppOrderId(4500 + k));
                Assert.Equal(1, launch.Status);
                var html = await clients[k].GetStringAsync(launch.DataText("url"));
                return (orderNo: launch.DataText("order_no"), pay: SandboxRig.PageForm(html, "pay"), cancel: SandboxRig.PageForm(html, "cancel"));
            }));
            var presses = await AllAtOnceAsync(Instances * 2, async n =>
            {
                var (k, pay) = (n / 2, n % 2 == 0);
                var (action, token) = pay ? orders[k].pay : orders[k].cancel;
                var to = (k + (pay ? 1 : 2)) % Instances;
                using var r = await clients[to].PostAsync(action, new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token }));
                return (k, pay, status: r.StatusCode, location: r.Headers.Location?.ToString() ?? "");
            });
            var all = hosts[0].Orders();
            for (var k = 0; k < Instances; k++)
            {
                var pair = presses.Where(p => p.k == k).ToArray();
                var winner = Assert.Single(pair, p => p.status == HttpStatusCode.SeeOther);
                var loser = Assert.Single(pair, p => p.status != HttpStatusCode.SeeOther);
                var order = Assert.Single(all, o => o.OrderNo == orders[k].orderNo);
                Assert.Equal(winner.pay ? OrderState.PaySuccess : OrderState.PayCancel, order.State);
                Assert.Contains(winner.pay ? "/sandbox/return/paid" : "/sandbox/return/cancelled", winner.location);
                // The loser sees the order as the winner left it: already paid (200), or ended (409).
                Assert.Equal(winner.pay ? HttpStatusCode.OK : HttpStatusCode.Conflict, loser.status);
                Assert.Single(log, l => l.Contains($"order {orders[k].orderNo}: Pay", StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public async Task one_signed_game_server_charge_sent_to_all_four_instances_at_once_makes_exactly_one_order()
    {
        for (var round = 0; round < Rounds; round++)
        {
            var gs = new GameServerClient(hosts[0].BaseUrl, hosts[0].AuthKey, hosts[0].CipherKey, clients[0]);
            var signed = gs.Signed(gs.Params(("name", "paypal"), ("charge_id", "3"), ("round", round.ToString(System.Globalization.CultureInfo.InvariantCulture))));
            var replies = await AllAtOnceAsync(Instances, i =>
                new GameServerClient(hosts[i].BaseUrl, hosts[i].AuthKey, hosts[i].CipherKey, clients[i]).PostFormAsync("charge/create/", signed, sign: false));
            Assert.All(replies, r => Assert.Equal(0, r.Code()));
            var orderId = Assert.Single(replies.Select(r => r.Data.GetProperty("order_id").GetString()!).Distinct());
            Assert.Single(hosts[0].Orders(), o => o.OrderNo == orderId);
        }
        Assert.Equal(Rounds, hosts[0].Orders().Count(o => o.Source == OrderStore.SourceGame));
    }
}
