using System.Collections.Concurrent;
using System.Diagnostics;
using Pawpath.SandboxServers;
using Xunit.Abstractions;

namespace Pawpath.SandboxServers.Tests;

public class LoadTests : IAsyncLifetime
{
    private readonly ITestOutputHelper output;
    private readonly SandboxRig rig;
    public LoadTests(ITestOutputHelper output) : this(output, TestStore.Sqlite) { }
    protected LoadTests(ITestOutputHelper output, TestStore store)
    {
        this.output = output;
        rig = new SandboxRig(store);
    }

    public Task InitializeAsync() => rig.InitializeAsync();
    public Task DisposeAsync() => rig.DisposeAsync();

    [Fact]
    public async Task fifty_parallel_clients_launching_querying_and_paying_lose_and_double_no_order()
    {
        const int Clients = 50;
        var launched = new ConcurrentDictionary<(int user, string appOrderId), string>();
        var paid = new ConcurrentDictionary<string, bool>();
        var failures = new ConcurrentQueue<string>();
        var clock = Stopwatch.StartNew();

        async Task Client(int n)
        {
            var pc = rig.PayCenter(30000 + n);
            // Bounded both ways: a few seconds, and at most 200 rounds per client.
            for (var round = 0; round < 200 && clock.Elapsed < TimeSpan.FromSeconds(3); round++)
            {
                var id = $"load-{n}-{round}";
                var r = round % 4 == 3 ? await pc.LaunchCardAsync(id, "4242424242424242") : await pc.LaunchPayPalAsync(id);
                if (r.Status != 1) { failures.Enqueue($"launch {id}: {r.Body}"); continue; }
                var orderNo = r.DataText("order_no");
                if (!launched.TryAdd((pc.UserId, id), orderNo)) failures.Enqueue($"{id} launched twice");
                if (round % 4 == 3) paid[orderNo] = true;
                if (round % 3 == 0)
                {
                    var again = await pc.LaunchPayPalAsync(id);
                    if (round % 4 != 3 && again.DataText("order_no") != orderNo) failures.Enqueue($"{id}: a second order {again.DataText("order_no")}");
                }
                if (round % 4 == 1)
                {
                    using var press = await rig.PressAsync(r.DataText("url"), "pay");
                    paid[orderNo] = true;
                }
                var q = await pc.QueryAsync(orderNo);
                if (q.Status != 1 || q.DataText("order_no") != orderNo) failures.Enqueue($"query {orderNo}: {q.Body}");
                else if (paid.ContainsKey(orderNo) != (q.DataInt("status") == (int)OrderState.PaySuccess)) failures.Enqueue($"query {orderNo} reads {q.DataInt("status")}");
            }
        }

        await Task.WhenAll(Enumerable.Range(0, Clients).Select(n => Task.Run(() => Client(n))));

        output.WriteLine($"{launched.Count} orders from {Clients} clients in {clock.Elapsed.TotalSeconds:0.0} s, {paid.Count} paid");
        Assert.Empty(failures);
        var orders = rig.Host.Orders();
        Assert.True(launched.Count >= Clients, $"only {launched.Count} launches in the time");
        Assert.Equal(launched.Count, orders.Count);
        Assert.Equal(launched.Values.Order(), orders.Select(o => o.OrderNo).Order());
        foreach (var o in orders)
        {
            Assert.Equal(launched[((int)o.AppUserId, o.AppOrderId)], o.OrderNo);
            Assert.Equal(paid.ContainsKey(o.OrderNo) ? OrderState.PaySuccess : OrderState.Creat, o.State);
        }
    }
}

/// <summary>The same on PostgreSQL.</summary>
public sealed class LoadOnPostgresTests(ITestOutputHelper output) : LoadTests(output, TestStore.Postgres);
