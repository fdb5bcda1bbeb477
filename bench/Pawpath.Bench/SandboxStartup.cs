using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pawpath.SandboxServers;

namespace Pawpath.Bench;

/// <summary>
/// What the in-process sandbox costs the app: the time from start to its first answered request, and the memory it
/// adds. `-- sandbox` measures the first start in this fresh process (the app's case); the benchmark repeats it.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 0, iterationCount: 10)]
public class SandboxStartupBenchmarks
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pawpath-bench-sandbox");
    private SandboxHost? host;
    private readonly HttpClient http = new();

    [Benchmark]
    public async Task<int> StartToFirstAnswer()
    {
        host = await SandboxHost.StartAsync(new SandboxOptions { DataDir = dir });
        return (await LaunchAsync(http, host, Environment.TickCount)).Length;
    }

    [IterationCleanup]
    public void Stop() => host?.StopAsync().GetAwaiter().GetResult();

    /// <summary>One first start in a fresh process: milliseconds to the first answer, and the resident memory added.</summary>
    public static async Task<int> MeasureOnce()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pawpath-bench-sandbox-" + Guid.NewGuid().ToString("N"));
        using var http = new HttpClient();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = Resident();
        var managedBefore = GC.GetTotalMemory(true);
        var watch = Stopwatch.StartNew();
        var host = await SandboxHost.StartAsync(new SandboxOptions { DataDir = dir });
        var started = watch.Elapsed;
        var answer = await LaunchAsync(http, host, 0);
        var firstAnswer = watch.Elapsed;
        if (!answer.Contains("\"status\":1", StringComparison.Ordinal)) throw new InvalidOperationException("the launch was refused: " + answer);
        for (var i = 1; i <= 20; i++) await LaunchAsync(http, host, i);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var after = Resident();
        var managedAfter = GC.GetTotalMemory(true);
        Console.WriteLine($"sandbox: listening after {started.TotalMilliseconds:0} ms, first answer after {firstAnswer.TotalMilliseconds:0} ms (first start in a fresh process, credentials made)");
        Console.WriteLine($"sandbox: resident memory +{(after - before) / 1048576.0:0.0} MB, managed heap +{(managedAfter - managedBefore) / 1048576.0:0.0} MB");
        await host.StopAsync();
        Directory.Delete(dir, true);
        return 0;
    }

    /// <summary>A signed PayPal launch, the checkout's first request.</summary>
    private static async Task<string> LaunchAsync(HttpClient http, SandboxHost host, int n)
    {
        var pairs = new List<KeyValuePair<string, string>>
        {
            new("nonce", Guid.NewGuid().ToString("N")[..16]), new("app_key", host.AppKey), new("app_user_id", "12345"),
            new("app_order_id", "bench-" + n), new("amount", "4.99"), new("callback_url", "http://"), new("currency", "USD"),
            new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
        pairs.Add(new("signature", Signing.PayCenterSignature(pairs, host.AppSecret)));
        using var r = await http.PostAsync(host.BaseUrl + "/api/v1/payments/paypal", new FormUrlEncodedContent(pairs));
        return await r.Content.ReadAsStringAsync();
    }

    private static long Resident()
    {
        // Proportional set size where the kernel offers it; the working set otherwise.
        try
        {
            var pss = File.ReadLines("/proc/self/smaps_rollup").FirstOrDefault(l => l.StartsWith("Pss:", StringComparison.Ordinal));
            if (pss is not null) return long.Parse(pss.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
        }
        return Process.GetCurrentProcess().WorkingSet64;
    }
}
