using System.Diagnostics;

namespace Pawpath.Window.Tests;

/// <summary>
/// An X server of its own (Xvfb) with openbox managing its windows, for what only a window manager does:
/// minimising, the title bar's close, moving the focus. Kept apart from the shared display so that the other
/// window tests still run without a window manager.
/// </summary>
public sealed class ManagedDisplay : IDisposable
{
    public const int Width = 1280, Height = 1024;
    private readonly Process _server;
    private readonly Process? _manager;

    /// <summary>The display's name, ":N".</summary>
    public string Name { get; }

    /// <summary>Fails with what to install when openbox or wmctrl is missing (./test.sh installs them as root).</summary>
    public static void RequireWindowManager()
    {
        foreach (var tool in new[] { "openbox", "wmctrl", "Xvfb" })
            if (!OnPath(tool))
                throw new InvalidOperationException($"The window manager tests need {tool}: apt-get install openbox wmctrl xvfb, or run ./test.sh as root.");
    }

    public ManagedDisplay()
    {
        RequireWindowManager();
        // -displayfd: the server picks a free display number and writes it once it accepts clients.
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-nolisten", "tcp", "-screen", "0", $"{Width}x{Height}x24" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb for the window manager tests did not start.");
        }
        Name = ":" + number.Result.Trim();

        var wm = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        wm.Environment["DISPLAY"] = Name;
        _manager = Process.Start(wm)!;
        _manager.OutputDataReceived += (_, _) => { };
        _manager.ErrorDataReceived += (_, _) => { };
        _manager.BeginOutputReadLine();
        _manager.BeginErrorReadLine();
        // wmctrl answers once a window manager has announced itself on the display.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            try
            {
                if (Run("wmctrl", "-m").Contains("Openbox", StringComparison.OrdinalIgnoreCase)) break;
            }
            catch (InvalidOperationException) when (DateTime.UtcNow < deadline) { }
            if (DateTime.UtcNow >= deadline)
            {
                Dispose();
                throw new InvalidOperationException("openbox did not come up on " + Name);
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>The environment for a program that should open its windows here.</summary>
    public Dictionary<string, string?> Environment(IDictionary<string, string?>? more = null)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = Name, ["WAYLAND_DISPLAY"] = null };
        if (more is not null)
            foreach (var (k, v) in more) env[k] = v;
        return env;
    }

    /// <summary>Runs an X tool (xdotool, wmctrl) against this display; its output, or an exception when it fails.</summary>
    public string Run(string file, params string[] args) => AppProcess.Run(Environment(), file, args);

    private static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    public void Dispose()
    {
        foreach (var p in new[] { _manager, _server })
        {
            if (p is null) continue;
            try
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
