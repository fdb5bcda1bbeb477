using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Pawpath.SandboxServers;
using Xunit.Abstractions;

/// <summary>
/// The game killed (SIGKILL) between a payment being approved and its grant, again and again, against a real
/// sandbox pay center that stays up across the kills: every order the sandbox marks paid is granted exactly once
/// at a later start, none twice, none lost. Each run is the game scene on the headless engine in a process of its
/// own (tests/support/Pawpath.KillHarness) with its stores on disk; it settles what the last run left, buys one
/// good (a pack by PayPal or card, ad removal with its Fairy Pack, VIP, a pack through the game server, a pack on
/// the platform store's purchase sheet), and is
/// killed at one of its steps, inside one of its saves, or at a random moment. The checks read what is on disk
/// (persistent.json and the sandbox's orders.db) as files, not through the game or the sandbox; a store purchase
/// counts as paid once the store's record of it is on disk.
/// </summary>
public sealed class PendingOrderKillTests : IDisposable
{
    private const int KILLS = 200;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(150);
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(45);

    // The steps a run reports, in the order they happen; the resume ones only when an earlier run left an order.
    private static readonly string[] PayPalSteps =
        ["start", "buy", "launch-sent", "launch-answered", "page-open", "approved", "return-seen", "confirm-sent", "confirm-answered", "granting", "granted"];
    private static readonly string[] CardSteps = ["start", "buy", "launch-sent", "launch-answered", "confirm-sent", "confirm-answered", "granting", "granted"];
    // The game server's route asks the pay center nothing; the store's sheet is no web page.
    private static readonly string[] GameServerSteps = ["start", "buy", "page-open", "approved", "return-seen", "granting", "granted"];
    private static readonly string[] StoreSteps = ["start", "buy", "page-open", "approved", "granting", "granted"];
    private static readonly string[] ResumeSteps = ["resume-sent", "resume-answered", "resume-granting", "resume-granted"];

    private readonly ITestOutputHelper output;
    private readonly string root = Directory.CreateTempSubdirectory("pawpath-kill-").FullName;
    private readonly SandboxHost sandbox;

    public PendingOrderKillTests(ITestOutputHelper output)
    {
        this.output = output;
        sandbox = SandboxHost.StartAsync(new SandboxOptions { DataDir = Path.Combine(root, "paycenter") }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        sandbox.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void every_order_paid_before_a_kill_is_granted_exactly_once_at_a_later_start()
    {
        var clock = Stopwatch.StartNew();
        var lanes = Enumerable.Range(0, Math.Max(2, Math.Clamp(Environment.ProcessorCount / 2, 2, 8) - 2)).Select(i => new Lane(root, 31000 + i)).ToList();
        lanes.Add(new Lane(root, 31100, "adfree"));
        lanes.Add(new Lane(root, 31101, "vip"));
        lanes.Add(new Lane(root, 31102, "gameserver"));
        lanes.Add(new Lane(root, 31103, "store"));
        var phases = new ConcurrentDictionary<string, int>();
        var kills = 0;
        var runs = 0;
        Parallel.ForEach(lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes.Count }, lane =>
        {
            var random = new Random(lane.user);
            while (Volatile.Read(ref kills) < KILLS && clock.Elapsed < Budget)
            {
                var route = lane.route ?? (random.Next(2) == 0 ? "card" : "paypal");
                var card = route is "card" or "vip";
                var steps = (route switch { "gameserver" => GameServerSteps, "store" => StoreSteps, _ => card ? CardSteps : PayPalSteps })
                    .Concat(lane.mayResume ? ResumeSteps : []).ToArray();
                // A third of the kills at a named step, a third inside a save, a third at a random moment of the run.
                var how = random.Next(3);
                var stopAt = how switch
                {
                    0 => steps[random.Next(steps.Length)],
                    1 => FormattableString.Invariant($"save-{1 + random.Next(lane.typicalSaves(route))}-{(random.Next(2) == 0 ? "written" : "renamed")}"),
                    _ => null,
                };
                var delay = stopAt is null ? random.NextDouble() * lane.typicalMs(card) * 1.2 : (double?)null;
                var paidBefore = paidOrders(lane).Count;
                var result = lane.run(harness, route, sandbox, stopAt, delay);
                Interlocked.Increment(ref runs);
                if (!result.killed) continue;
                if (Interlocked.Increment(ref kills) > KILLS) break;
                // Whether the sandbox had the order paid by the moment of the kill.
                var paid = paidOrders(lane).Count > paidBefore;
                lane.mayResume = paid || lane.mayResume && result.lastMark is null or "start";
                var at = stopAt is not null && stopAt.StartsWith("save-", StringComparison.Ordinal) ? "in a save after " : "";
                phases.AddOrUpdate($"{route} {at}{result.lastMark ?? "(before start)"}{(paid ? ", paid" : "")}", 1, (_, n) => n + 1);
            }
        });
        var killing = clock.Elapsed;
        // Two more starts each: the first settles what is left, the second must find nothing more to grant.
        var mismatches = lanes.AsParallel().Select(check).Where(m => m is not null).ToList();

        output.WriteLine($"{Math.Min(kills, KILLS)} kills in {runs} runs on {lanes.Count} lanes, {killing.TotalSeconds:0.0} s; with the checks {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var (phase, n) in phases.OrderBy(p => p.Key, StringComparer.Ordinal)) output.WriteLine($"  {n,4}  {phase}");
        var paidTotal = lanes.Sum(l => paidOrders(l).Count);
        output.WriteLine($"{paidTotal} orders paid in the sandbox, {sandbox.Orders().Count} orders in all");
        Assert.True(kills >= KILLS, $"only {kills} kills landed in {Budget.TotalSeconds} s");
        Assert.Empty(mismatches);
        Assert.True(paidTotal > KILLS / 4, $"only {paidTotal} orders were paid: the kills did not cover the paid window");
    }

    /// <summary>
    /// Every save a purchase makes, on every route, is a kill point in turn (once its temporary file is written, once
    /// it has replaced the file): a grant whose writes land in two saves, whatever code does it, is killed between
    /// them and granted again at the next start.
    /// </summary>
    [Fact]
    public void a_kill_inside_any_save_of_a_purchase_leaves_each_paid_order_granted_exactly_once()
    {
        var clock = Stopwatch.StartNew();
        string[] routes = ["paypal", "card", "adfree", "vip", "gameserver", "store"];
        var lanes = routes.Select((route, i) => new Lane(root, 33000 + i, route)).ToList();
        var kills = new ConcurrentDictionary<string, int>();
        Parallel.ForEach(lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes.Count }, lane =>
        {
            // A whole run first: how many saves a purchase makes on this route.
            var whole = lane.run(harness, lane.route!, sandbox, null, null);
            Assert.True(whole.saves is > 0, $"lane {lane.user}: the run reported no saves:\n{whole.log}");
            for (var n = 1; n <= whole.saves; n++)
            foreach (var phase in new[] { "written", "renamed" })
            {
                var result = lane.run(harness, lane.route!, sandbox, FormattableString.Invariant($"save-{n}-{phase}"), null);
                if (result.killed) kills.AddOrUpdate(lane.route!, 1, (_, k) => k + 1);
            }
        });
        var mismatches = lanes.AsParallel().Select(check).Where(m => m is not null).ToList();

        output.WriteLine($"{kills.Values.Sum()} kills inside saves in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var lane in lanes)
            output.WriteLine($"  {lane.route,-10} {kills.GetValueOrDefault(lane.route!),3} kills, {paidOrders(lane).Count} paid, {lane.saved()}");
        Assert.Empty(mismatches);
        Assert.All(lanes, lane => Assert.True(kills.GetValueOrDefault(lane.route!) >= 6, $"{lane.route}: only {kills.GetValueOrDefault(lane.route!)} kills landed inside saves"));
        Assert.All(lanes, lane => Assert.True(paidOrders(lane).Count >= 3, $"{lane.route}: only {paidOrders(lane).Count} orders were paid"));
        Assert.All(lanes.Where(l => l.route != "store"), lane => Assert.Empty(lane.storePaid));
    }

    [Fact]
    public void a_grant_that_saves_the_stock_before_it_clears_its_order_is_caught()
    {
        var lane = new Lane(root, 32000);
        for (var i = 0; i < 3; i++)
        {
            var result = lane.run(harness, "paypal", sandbox, "between-saves", null, broken: true);
            Assert.True(result.killed, result.log);
        }
        var mismatch = check(lane);
        output.WriteLine(mismatch ?? "no mismatch");
        Assert.NotNull(mismatch);
        Assert.Contains("expected", mismatch);
    }

    /// <summary>
    /// The lane's paid orders, read from the sandbox's order database as a file: the pay center's by the lane's
    /// player, the game server's (which knows no player) all for the one lane that pays through it.
    /// </summary>
    private List<(string orderNo, string amount)> paidOrders(Lane lane)
    {
        // The platform store is no server: its purchases are the ones its record on disk showed.
        if (lane.route == "store") return lane.storePaid.Select(t => (t, "")).ToList();
        var file = Path.Combine(root, "paycenter", "orders.db");
        // The sandbox makes its database with its first order.
        if (!File.Exists(file)) return [];
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = lane.route == "gameserver"
            ? "SELECT order_no, amount FROM orders WHERE state = 3 AND source = 'game'"
            : "SELECT order_no, amount FROM orders WHERE state = 3 AND source = 'paycenter' AND app_user_id = $user";
        query.Parameters.AddWithValue("$user", lane.user);
        var paid = new List<(string, string)>();
        using var rows = query.ExecuteReader();
        while (rows.Read()) paid.Add((rows.GetString(0), rows.GetString(1)));
        return paid;
    }

    /// <summary>
    /// Null when, after two more starts, the lane's stock is its start plus exactly the packs of its paid orders (a
    /// Fairy Pack for each ad removal), ad removal and VIP are owned exactly when one was paid, no paid order is still
    /// pending and the second start changed nothing.
    /// </summary>
    private string? check(Lane lane)
    {
        var settle = lane.run(harness, "recover", sandbox, null, null);
        if (settle.exitCode != 0) return $"lane {lane.user}: the settling start failed ({settle.exitCode}):\n{settle.log}";
        var settled = lane.saved();
        var again = lane.run(harness, "recover", sandbox, null, null);
        if (again.exitCode != 0) return $"lane {lane.user}: the second settling start failed ({again.exitCode}):\n{again.log}";
        var paid = paidOrders(lane);
        var expected = Lane.START_STOCK.ToArray();
        foreach (var order in paid)
        {
            var pack = lane.route switch
            {
                "adfree" => BoosterHelper.listBoosterPack[0],
                "vip" => null,
                "gameserver" or "store" => BoosterHelper.getBoosterPack(HARNESS_PAYPAL_PACK),
                _ => BoosterHelper.listBoosterPack.Single(p => ((decimal)p.price).ToString(System.Globalization.CultureInfo.InvariantCulture) == order.amount),
            };
            for (var i = 0; pack is not null && i < expected.Length; i++) expected[i] += pack.listBoosterAmount[i].amount;
        }
        var actual = lane.saved();
        if (actual != settled) return $"lane {lane.user}: a second start changed the store: {settled} then {actual}";
        var stillPending = actual.pendingOrderNumbers.Intersect(paid.Select(o => o.orderNo)).ToList();
        if (stillPending.Count > 0) return $"lane {lane.user}: paid orders still pending: {string.Join(", ", stillPending)}";
        if (actual.storePending.Length > 0) return $"lane {lane.user}: the store still has {string.Join(", ", actual.storePending)} to deliver";
        var owned = (adFree: lane.route == "adfree" && paid.Count > 0, vip: lane.route == "vip" && paid.Count > 0);
        if ((actual.adFree, actual.vip) != owned) return $"lane {lane.user}: owns ad removal {actual.adFree} and VIP {actual.vip}, expected {owned.adFree} and {owned.vip} for {paid.Count} paid orders";
        return actual.stock.SequenceEqual(expected)
            ? null
            : $"lane {lane.user}: stock {string.Join(",", actual.stock)}, expected {string.Join(",", expected)} for {paid.Count} paid orders";
    }

    // The pack the harness buys by PayPal (the game server's route too).
    private const string HARNESS_PAYPAL_PACK = "brimlow.p2";

    private static readonly string harness = findHarness();

    private static string findHarness()
    {
        // tests/Pawpath.Game.Tests/bin/CONFIG/TFM/ → tests/support/Pawpath.KillHarness/bin/CONFIG/TFM/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var config = here.Parent!.Name;
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "support", "Pawpath.KillHarness", "bin", config, tfm, "Pawpath.KillHarness.dll");
        Assert.True(File.Exists(path), "the kill harness is not built: " + path);
        return path;
    }

    public sealed record RunResult(bool killed, string? lastMark, int exitCode, string log, int? saves);

    /// <summary>What a lane's persistent.json holds, read as a file.</summary>
    private sealed record Saved(int[] stock, bool adFree, bool vip, string[] pendingOrderNumbers, string[] storePending)
    {
        public bool Equals(Saved? other) =>
            other is not null && stock.SequenceEqual(other.stock) && adFree == other.adFree && vip == other.vip && pendingOrderNumbers.SequenceEqual(other.pendingOrderNumbers)
            && storePending.SequenceEqual(other.storePending);

        public override int GetHashCode() => HashCode.Combine(adFree, vip);

        public override string ToString() =>
            $"stock {string.Join(",", stock)}, ad removal {adFree}, VIP {vip}, pending [{string.Join(", ", pendingOrderNumbers)}]";
    }

    /// <summary>One installation of the game: its data folder and player, run again and again.</summary>
    private sealed class Lane(string root, int user, string? route = null)
    {
        public static readonly int[] START_STOCK = [1, 2, 2, 2];
        public readonly int user = user;
        /// <summary>What every run of the lane buys; null: a pack, by PayPal or card as the test draws.</summary>
        public readonly string? route = route;
        public readonly string dir = Path.Combine(root, "lane-" + user);
        /// <summary>An earlier run may have left a paid order for the next start to grant.</summary>
        public bool mayResume;
        private readonly List<double> paypalMs = new(), cardMs = new();
        private readonly Dictionary<string, int> savesSeen = new();
        private long lastGameServerRun;
        /// <summary>The store purchases the harness saw reach the disk, or found there after a kill.</summary>
        public readonly HashSet<string> storePaid = new();

        public double typicalMs(bool card)
        {
            var seen = card ? cardMs : paypalMs;
            return seen.Count == 0 ? 400 : seen.Order().ElementAt(seen.Count / 2);
        }

        /// <summary>The most saves a whole run of <paramref name="route"/> was seen to make (a guess before the first).</summary>
        public int typicalSaves(string route) => savesSeen.GetValueOrDefault(route, 8);

        public RunResult run(string harness, string route, SandboxHost sandbox, string? stopAt, double? killAfterMs, bool broken = false)
        {
            // The game server gives the same signed request the same order: each purchase signs in a second of its own.
            if (route == "gameserver")
            {
                var since = Stopwatch.GetElapsedTime(lastGameServerRun);
                if (since < TimeSpan.FromSeconds(1.1)) Thread.Sleep(TimeSpan.FromSeconds(1.1) - since);
                lastGameServerRun = Stopwatch.GetTimestamp();
            }
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { harness, "--data", dir, "--pay", sandbox.BaseUrl, "--user", user.ToString(System.Globalization.CultureInfo.InvariantCulture), "--route", route, "--pace-ms", "1" })
                info.ArgumentList.Add(a);
            if (stopAt is not null)
            {
                info.ArgumentList.Add("--stop-at");
                info.ArgumentList.Add(stopAt);
            }
            if (broken) info.ArgumentList.Add("--broken-grant");
            info.Environment["PAWPATH_KILL_APP_KEY"] = sandbox.AppKey;
            info.Environment["PAWPATH_KILL_APP_SECRET"] = sandbox.AppSecret;
            info.Environment["PAWPATH_KILL_CIPHER_KEY"] = sandbox.CipherKey;
            info.Environment["PAWPATH_KILL_AUTH_KEY"] = sandbox.AuthKey;
            var log = new ConcurrentQueue<string>();
            string? lastMark = null;
            int? saves = null;
            var startedAt = 0L;
            using var stopped = new ManualResetEventSlim();
            using var started = new ManualResetEventSlim();
            using var process = new Process { StartInfo = info };
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line) return;
                log.Enqueue(line);
                if (line.StartsWith("saves ", StringComparison.Ordinal)) saves = int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
                else if (line.StartsWith("store-paid ", StringComparison.Ordinal))
                {
                    lock (storePaid) storePaid.Add(line[11..]);
                }
                // A save is a kill point, not a step of the purchase.
                else if (line.StartsWith("mark save-", StringComparison.Ordinal)) { }
                else if (line.StartsWith("mark ", StringComparison.Ordinal))
                {
                    lastMark = line[5..];
                    if (lastMark == "start")
                    {
                        startedAt = Stopwatch.GetTimestamp();
                        started.Set();
                    }
                }
                else if (line.StartsWith("at ", StringComparison.Ordinal)) stopped.Set();
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line) log.Enqueue("stderr: " + line);
            };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var killed = false;
            if (stopAt is not null)
            {
                while (!stopped.Wait(20) && !process.HasExited) { }
                killed = kill(process);
            }
            else if (killAfterMs is { } ms)
            {
                while (!started.Wait(20) && !process.HasExited) { }
                if (!process.HasExited && !process.WaitForExit(TimeSpan.FromMilliseconds(ms))) killed = kill(process);
            }
            if (!process.WaitForExit(RunTimeout))
            {
                kill(process);
                throw new TimeoutException($"lane {user}: a run did not end:\n{string.Join("\n", log)}");
            }
            process.WaitForExit();
            // Killed after the store's record reached the disk but before the harness said so: the file tells.
            if (File.Exists(Path.Combine(dir, "persistent.json")))
                lock (storePaid) storePaid.UnionWith(saved().storePending);
            if (!killed && process.ExitCode == 0 && startedAt != 0 && route != "recover" && lastMark == "done")
            {
                (route is "card" or "vip" ? cardMs : paypalMs).Add(Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds);
                if (saves is { } n) savesSeen[route] = Math.Max(n, savesSeen.GetValueOrDefault(route));
            }
            if (!killed && process.ExitCode != 0 && route != "recover")
                throw new InvalidOperationException($"lane {user}: a run failed with {process.ExitCode}:\n{string.Join("\n", log)}");
            return new RunResult(killed, lastMark, process.ExitCode, string.Join("\n", log), saves);
        }

        private static bool kill(Process process)
        {
            try
            {
                if (process.HasExited) return false;
                // SIGKILL: no handler, no flush, no goodbye.
                process.Kill();
                return true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }

        /// <summary>
        /// The lane's persistent.json read with a JSON parser of its own: {"version":1,"values":{KEY:{"t":TYPE,"v":VALUE}}},
        /// the pending orders a JSON list in a string.
        /// </summary>
        public Saved saved()
        {
            var file = Path.Combine(dir, "persistent.json");
            using var json = JsonDocument.Parse(File.ReadAllBytes(file));
            var values = json.RootElement.GetProperty("values");
            JsonElement? value(string key, string type) =>
                values.TryGetProperty(key, out var entry) && entry.GetProperty("t").GetString() == type ? entry.GetProperty("v") : null;
            var stock = BoosterHelper.listBoosterInfo.Select((info, i) => value(BoosterHelper.keyOf(info.type), "i")?.GetInt32() ?? START_STOCK[i]).ToArray();
            var pending = value("pending_order", "s")?.GetString() is { Length: > 0 } list
                ? JsonDocument.Parse(list).RootElement.EnumerateArray().Select(o => o.TryGetProperty("orderNo", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "").ToArray()
                : [];
            var storePending = value("store_sandbox_receipts", "s")?.GetString() is { Length: > 0 } ledger
                ? JsonDocument.Parse(ledger).RootElement.EnumerateArray().Where(e => e.GetProperty("pending").GetBoolean()).Select(e => e.GetProperty("transactionId").GetString()!).ToArray()
                : [];
            return new Saved(stock, value("purchased_onetimebrimlow.removead", "b")?.GetBoolean() ?? false,
                value("purchased_subscriptionbrimlow.subvip", "b")?.GetBoolean() ?? false, pending,
                storePending);
        }
    }
}
