using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Pawpath.SandboxServers.Tests;

/// <summary>
/// The built sandbox run on its own as a child process (<c>dotnet Pawpath.SandboxServers.dll</c>), its output kept,
/// with a temporary data folder; ready once it prints where it listens.
/// </summary>
public sealed class StandaloneServer : IAsyncDisposable
{
    private readonly StringBuilder output = new();
    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private StandaloneServer(Process process, string dataDir)
    {
        Process = process;
        DataDir = dataDir;
    }

    public Process Process { get; }
    public string DataDir { get; }
    /// <summary>Where it listens, as it printed it.</summary>
    public string BaseUrl { get; private set; } = "";

    public string Output
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    public static async Task<StandaloneServer> StartAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "pawpath-standalone-" + Guid.NewGuid().ToString("N"));
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pawpath.SandboxServers.dll"));
        foreach (var a in new[] { "--data-dir", dataDir }.Concat(args)) start.ArgumentList.Add(a);
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("Kestrel__", StringComparison.OrdinalIgnoreCase)).ToList()) start.Environment.Remove(name);
        if (env is not null) foreach (var (k, v) in env) start.Environment[k] = v;
        var server = new StandaloneServer(Process.Start(start)!, dataDir);
        server.Process.OutputDataReceived += (_, e) => server.Take(e.Data);
        server.Process.ErrorDataReceived += (_, e) => server.Take(e.Data);
        server.Process.BeginOutputReadLine();
        server.Process.BeginErrorReadLine();
        var ready = await Task.WhenAny(server.listening.Task, server.Process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
        if (ready != server.listening.Task)
        {
            await server.DisposeAsync();
            Assert.Fail($"the standalone sandbox did not start:\n{server.Output}");
        }
        server.BaseUrl = server.listening.Task.Result;
        return server;
    }

    private void Take(string? line)
    {
        if (line is null) return;
        lock (output) output.AppendLine(line);
        const string Marker = "Pay center: ";
        var at = line.IndexOf(Marker, StringComparison.Ordinal);
        var end = line.IndexOf("/api/v1", StringComparison.Ordinal);
        if (at >= 0 && end > at) listening.TrySetResult(line[(at + Marker.Length)..end]);
    }

    /// <summary>The keys it made on its first start, from its settings file.</summary>
    public JsonElement Settings() => JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "sandbox-settings.json"))).RootElement.Clone();

    public PayCenterClient PayCenter(HttpClient http, string? baseUrl = null) =>
        new(baseUrl ?? BaseUrl, Settings().GetProperty("appKey").GetString()!, Settings().GetProperty("appSecret").GetString()!, http);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public const int SigInt = 2;
    public const int SigTerm = 15;

    /// <summary>
    /// Whether the process was started with the signal ignored, as a script's background job is with SIGINT: a
    /// process keeps such a signal ignored, so Ctrl+C cannot reach it.
    /// </summary>
    public bool Ignores(int signal)
    {
        var line = File.ReadLines($"/proc/{Process.Id}/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    /// <summary>Sends the signal and waits up to <paramref name="within"/> for the process to end; its exit status, or null if it is still running.</summary>
    public async Task<int?> SignalAsync(int signal, TimeSpan within)
    {
        Assert.Equal(0, kill(Process.Id, signal));
        using var wait = new CancellationTokenSource(within);
        try
        {
            await Process.WaitForExitAsync(wait.Token);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        return Process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            await Process.WaitForExitAsync();
        }
        Process.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
