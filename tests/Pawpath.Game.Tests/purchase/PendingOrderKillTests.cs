using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Pawpath.Engine;
using Pawpath.SandboxServers;
using Xunit.Abstractions;

/// <summary>
/// The game killed (SIGKILL) between a payment being approved and its grant, again and again, against a real
/// sandbox pay center that stays up across the kills: every order the sandbox marks paid is granted exactly once
/// at a later start, none twice, none lost. Each run is the game scene on the headless engine in a process of its
/// own (tests/support/Pawpath.KillHarness) with its stores on disk; it settles what the last run left, buys one
/// pack by PayPal or card, and is killed at one of its steps or at a random moment.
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
        var lanes = Enumerable.Range(0, Math.Clamp(Environment.ProcessorCount / 2, 2, 8)).Select(i => new Lane(root, 31000 + i)).ToList();
        var phases = new ConcurrentDictionary<string, int>();
        var kills = 0;
        var runs = 0;
        Parallel.ForEach(lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes.Count }, lane =>
        {
            var random = new Random(lane.user);
            while (Volatile.Read(ref kills) < KILLS && clock.Elapsed < Budget)
            {
                var card = random.Next(2) == 0;
                var steps = (card ? CardSteps : PayPalSteps).Concat(lane.mayResume ? ResumeSteps : []).ToArray();
                // Half of the kills at a named step, half at a random moment of the run.
                var stopAt = random.Next(2) == 0 ? steps[random.Next(steps.Length)] : null;
                var delay = stopAt is null ? random.NextDouble() * lane.typicalMs(card) * 1.2 : (double?)null;
                var paidBefore = paidOrders(lane.user).Count;
                var result = lane.run(harness, card ? "card" : "paypal", sandbox, stopAt, delay);
                Interlocked.Increment(ref runs);
                if (!result.killed) continue;
                if (Interlocked.Increment(ref kills) > KILLS) break;
                // Whether the sandbox had the order paid by the moment of the kill.
                var paid = paidOrders(lane.user).Count > paidBefore;
                lane.mayResume = paid || lane.mayResume && result.lastMark is null or "start";
                phases.AddOrUpdate($"{(card ? "card" : "paypal")} {result.lastMark ?? "(before start)"}{(paid ? ", paid" : "")}", 1, (_, n) => n + 1);
            }
        });
        var killing = clock.Elapsed;
        // Two more starts each: the first settles what is left, the second must find nothing more to grant.
        var mismatches = lanes.AsParallel().Select(check).Where(m => m is not null).ToList();

        output.WriteLine($"{Math.Min(kills, KILLS)} kills in {runs} runs on {lanes.Count} lanes, {killing.TotalSeconds:0.0} s; with the checks {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var (phase, n) in phases.OrderBy(p => p.Key, StringComparer.Ordinal)) output.WriteLine($"  {n,4}  {phase}");
        var paidTotal = lanes.Sum(l => paidOrders(l.user).Count);
        output.WriteLine($"{paidTotal} orders paid in the sandbox, {sandbox.Orders().Count} orders in all");
        Assert.True(kills >= KILLS, $"only {kills} kills landed in {Budget.TotalSeconds} s");
        Assert.Empty(mismatches);
        Assert.True(paidTotal > KILLS / 4, $"only {paidTotal} orders were paid: the kills did not cover the paid window");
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

    private IReadOnlyList<Order> paidOrders(long user) =>
        sandbox.Orders().Where(o => o.AppUserId == user && o.State == OrderState.PaySuccess).ToList();

    /// <summary>Null when the lane's stock is its start plus exactly the packs of its paid orders, after two more starts.</summary>
    private string? check(Lane lane)
    {
        var settle = lane.run(harness, "recover", sandbox, null, null);
        if (settle.exitCode != 0) return $"lane {lane.user}: the settling start failed ({settle.exitCode}):\n{settle.log}";
        var settled = lane.stock();
        var again = lane.run(harness, "recover", sandbox, null, null);
        if (again.exitCode != 0) return $"lane {lane.user}: the second settling start failed ({again.exitCode}):\n{again.log}";
        var paid = paidOrders(lane.user);
        var expected = Lane.START_STOCK.ToArray();
        foreach (var order in paid)
        {
            var pack = BoosterHelper.listBoosterPack.Single(p => ((decimal)p.price).ToString(System.Globalization.CultureInfo.InvariantCulture) == order.Amount);
            for (var i = 0; i < expected.Length; i++) expected[i] += pack.listBoosterAmount[i].amount;
        }
        var actual = lane.stock();
        if (!actual.SequenceEqual(settled)) return $"lane {lane.user}: a second start granted again: {string.Join(",", settled)} then {string.Join(",", actual)}";
        var stillPending = lane.pendingOrderNumbers().Intersect(paid.Select(o => o.OrderNo)).ToList();
        if (stillPending.Count > 0) return $"lane {lane.user}: paid orders still pending: {string.Join(", ", stillPending)}";
        return actual.SequenceEqual(expected)
            ? null
            : $"lane {lane.user}: stock {string.Join(",", actual)}, expected {string.Join(",", expected)} for {paid.Count} paid orders";
    }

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

    public sealed record RunResult(bool killed, string? lastMark, int exitCode, string log);

    /// <summary>One installation of the game: its data folder and player, run again and again.</summary>
    private sealed class Lane(string root, int user)
    {
        public static readonly int[] START_STOCK = [1, 2, 2, 2];
        public readonly int user = user;
        public readonly string dir = Path.Combine(root, "lane-" + user);
        /// <summary>An earlier run may have left a paid order for the next start to grant.</summary>
        public bool mayResume;
        private readonly List<double> paypalMs = new(), cardMs = new();

        public double typicalMs(bool card)
        {
            var seen = card ? cardMs : paypalMs;
            return seen.Count == 0 ? 400 : seen.Order().ElementAt(seen.Count / 2);
        }

        public RunResult run(string harness, string route, SandboxHost sandbox, string? stopAt, double? killAfterMs, bool broken = false)
        {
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
            var log = new ConcurrentQueue<string>();
            string? lastMark = null;
            var startedAt = 0L;
            using var stopped = new ManualResetEventSlim();
            using var started = new ManualResetEventSlim();
            using var process = new Process { StartInfo = info };
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line) return;
                log.Enqueue(line);
                if (line.StartsWith("mark ", StringComparison.Ordinal))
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
            if (!killed && process.ExitCode == 0 && startedAt != 0 && route != "recover" && lastMark == "done")
                (route == "card" ? cardMs : paypalMs).Add(Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds);
            if (!killed && process.ExitCode != 0 && route != "recover")
                throw new InvalidOperationException($"lane {user}: a run failed with {process.ExitCode}:\n{string.Join("\n", log)}");
            return new RunResult(killed, lastMark, process.ExitCode, string.Join("\n", log));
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

        private PreferencesStore store() => new(Path.Combine(dir, Preferences.PersistentFileName));

        public int[] stock()
        {
            var s = store();
            return BoosterHelper.listBoosterInfo.Select((info, i) => s.GetInt(BoosterHelper.keyOf(info.type), START_STOCK[i])).ToArray();
        }

        public IEnumerable<string> pendingOrderNumbers()
        {
            var json = store().GetString(IapHelper.KEY_PENDING_ORDER, "");
            if (json.Length == 0) return [];
            return JsonSerializer.Deserialize<List<PendingOrder>>(json)!.Select(o => o.orderNo ?? "");
        }
    }
}
