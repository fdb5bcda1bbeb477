using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Pawpath.Window.Tests;

/// <summary>The real app started as a separate process, with its output collected line by line.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    /// <summary>
    /// Guards the line list, which the output readers write while a test reads it.
    /// </summary>
    private readonly object _gate = new();

    private AppProcess(Process p) => _process = p;

    public int Id => _process.Id;
    public int ExitCode => _process.ExitCode;

    public string[] Lines
    {
        // Hands out a copy. Lines are only ever appended, so a length noted from one copy remains
        // a valid starting index in later ones.
        get { lock (_gate) return _lines.ToArray(); }
    }

    public string Output => string.Join('\n', Lines);

    /// <summary>The built app next to this test build (same configuration).</summary>
    public static string AppDll
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            var config = here.Parent!.Name; // bin/<Configuration>/<tfm>
            var root = here;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Pawpath.sln"))) root = root.Parent;
            if (root is null) throw new InvalidOperationException("Pawpath.sln not found above the test folder.");
            // Configuration and framework names come from the test's own path, so tests in
            // bin/Debug look for the app's Debug build for the same framework.
            var dll = Path.Combine(root.FullName, "src", "Pawpath.App", "bin", config, here.Name, "Pawpath.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException($"Build the app first: {dll} is missing.");
            return dll;
        }
    }

    public static AppProcess Start(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                // A null value removes a variable the child would otherwise inherit, which is
                // different from setting it to an empty one.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        var app = new AppProcess(p);
        // The handlers are attached before reading begins, so the first lines cannot be missed.
        // Reading itself can only begin once the process has started.
        p.OutputDataReceived += (_, e) => app.Add(e.Data);
        p.ErrorDataReceived += (_, e) => app.Add(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return app;
    }

    private void Add(string? line)
    {
        // The reader reports the end of a stream as null, which is not a line.
        if (line is null) return;
        lock (_gate) _lines.Add(line);
    }

    /// <summary>Waits for a hook line <paramref name="parse"/> reads (a Parse of <see cref="HookLine"/>); null on timeout or exit.</summary>
    public T? WaitFor<T>(Func<string, T?> parse, TimeSpan timeout, int skip = 0) where T : class => WaitFor(parse, _ => true, timeout, skip);

    /// <summary>Waits for a hook line <paramref name="parse"/> reads whose values pass <paramref name="where"/>.</summary>
    public T? WaitFor<T>(Func<string, T?> parse, Func<T, bool> where, TimeSpan timeout, int skip = 0) where T : class =>
        WaitForIndex(l => parse(l) is { } v && where(v), timeout, skip) is var i and >= 0 ? parse(Lines[i]) : null;

    public T? WaitFor<T>(Func<string, T?> parse, TimeSpan timeout, int skip = 0) where T : struct => WaitFor(parse, _ => true, timeout, skip);

    public T? WaitFor<T>(Func<string, T?> parse, Func<T, bool> where, TimeSpan timeout, int skip = 0) where T : struct =>
        WaitForIndex(l => parse(l) is { } v && where(v), timeout, skip) is var i and >= 0 ? parse(Lines[i]) : null;

    /// <summary>Waits for exactly this hook line (one a Format of <see cref="HookLine"/> made); false on timeout or exit.</summary>
    public bool WaitFor(string line, TimeSpan timeout, int skip = 0) => WaitForIndex(l => l == line, timeout, skip) >= 0;

    /// <summary>Waits for a log line matching <paramref name="pattern"/>; null on timeout or exit. Hook lines are read with <see cref="HookLine"/>.</summary>
    public Match? WaitForLog(string pattern, TimeSpan timeout, int skip = 0)
    {
        var re = new Regex(pattern);
        return WaitForIndex(re.IsMatch, timeout, skip) is var i and >= 0 ? re.Match(Lines[i]) : null;
    }

    /// <summary>The index of the first line from <paramref name="skip"/> on that <paramref name="match"/> takes, once there is one; -1 on timeout or exit.</summary>
    public int WaitForIndex(Func<string, bool> match, TimeSpan timeout, int skip = 0)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            var lines = Lines;
            for (var i = skip; i < lines.Length; i++)
                if (match(lines[i])) return i;
            if (_process.HasExited && Lines.Length == lines.Length) return -1;
            Thread.Sleep(50);
        }
        return -1;
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        // On a timeout the process is left running, and Dispose ends it later.
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit(); // drains the output readers
        return true;
    }

    /// <summary>Asks the app to close as a session manager would (SIGTERM).</summary>
    public void Terminate() => Run("kill", "-TERM", Id.ToString());

    public static string Run(string file, params string[] args) => Run(null, file, args);

    /// <summary>Runs a tool with changes to the environment (a null value removes the variable).</summary>
    public static string Run(IDictionary<string, string?>? env, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish.");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }

    public void Dispose()
    {
        try
        {
            // The process can end between the check and the kill, which is why the exception is
            // swallowed below.
            if (!_process.HasExited) _process.Kill(true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

/// <summary>A fresh folder removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);
    /// <summary>
    /// Set before the constructor body runs, so the folder can be created from it there. The random
    /// suffix keeps runs apart.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pawpath-wt-" + Guid.NewGuid().ToString("N")[..8]);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure, so the folder is then
        // left behind.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>
/// Tests in this collection share one display, with its single pointer and keyboard focus, so they
/// must not run in parallel with others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Real window";

    /// <summary>Fails loudly instead of passing when there is no X display to open windows on.</summary>
    public static void RequireDisplay()
    {
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(d))
            throw new InvalidOperationException("The window tests need an X display: run ./test.sh, which starts Xvfb.");
    }
}
