using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Pawpath.Engine;

namespace Pawpath.Platform.WebView;

/// <summary>
/// A checkout window that outlived its game (the game was killed mid-payment) keeps the profile: every later
/// launch on it hands its window to that process and exits ("Opening in existing browser session"). Before a
/// launch the lock is read; a Chromium of ours on this profile is closed, a stale lock is removed, and anything
/// else is left alone.
/// </summary>
public static class LeftoverBrowser
{
    public const string LOCK_NAME = "SingletonLock";
    /// <summary>The links Chromium keeps in a profile while it runs; stale once their process is gone.</summary>
    public static readonly string[] SingletonLinks = [LOCK_NAME, "SingletonSocket", "SingletonCookie"];
    public const string PROFILE_ARG = "--user-data-dir=";

    private static readonly TimeSpan TermLimit = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan KillLimit = TimeSpan.FromSeconds(2);

    /// <summary>The lock's target ("HOSTNAME-PID"), or null when there is no lock.</summary>
    public static string? lockTarget(string profileFolder)
    {
        try
        {
            return new FileInfo(Path.Combine(profileFolder, LOCK_NAME)).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Who holds <paramref name="profileFolder"/>, and the process id the lock names (0 when it names none).</summary>
    public static (ProfileHolder holder, int pid) inspect(string profileFolder, string hostName, Func<int, string[]?> commandLineOf)
    {
        if (lockTarget(profileFolder) is not { } target) return (ProfileHolder.None, 0);
        // The host name may hold '-' itself: the id is after the last one.
        var dash = target.LastIndexOf('-');
        if (dash <= 0 || !int.TryParse(target.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid <= 0)
            return (ProfileHolder.Dead, 0);
        if (!string.Equals(target[..dash], hostName, StringComparison.Ordinal)) return (ProfileHolder.OtherHost, pid);
        if (commandLineOf(pid) is not { Length: > 0 } args) return (ProfileHolder.Dead, pid);
        return (isChromiumOn(args, profileFolder) ? ProfileHolder.Ours : ProfileHolder.Foreign, pid);
    }

    /// <summary>A Chromium (by its program's name) started with <paramref name="profileFolder"/> as its profile.</summary>
    public static bool isChromiumOn(string[] args, string profileFolder)
    {
        if (args.Length == 0 || !Path.GetFileName(args[0]).Contains("chrom", StringComparison.OrdinalIgnoreCase)) return false;
        var ours = normalized(profileFolder);
        return args.Any(a => a.StartsWith(PROFILE_ARG, StringComparison.Ordinal) && normalized(a[PROFILE_ARG.Length..]) == ours);
    }

    private static string normalized(string path)
    {
        try
        {
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    /// <summary>The command line of a live process (from /proc), or null when there is no such process.</summary>
    public static string[]? readCommandLine(int pid)
    {
        try
        {
            var bytes = File.ReadAllBytes($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/cmdline");
            // A zombie's is empty: it is gone but for its exit status.
            if (bytes.Length == 0) return null;
            return Encoding.UTF8.GetString(bytes).TrimEnd('\0').Split('\0');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Makes the profile free for a launch: closes a Chromium of ours still on it and removes a stale lock. True when the
    /// profile is free afterwards (as far as this machine can tell).
    /// </summary>
    public static bool closeLeftover(string profileFolder) =>
        closeLeftover(profileFolder, System.Net.Dns.GetHostName(), readCommandLine, terminate);

    public static bool closeLeftover(string profileFolder, string hostName, Func<int, string[]?> commandLineOf, Action<int, bool> stop)
    {
        if (OperatingSystem.IsWindows()) return true;
        var (holder, pid) = inspect(profileFolder, hostName, commandLineOf);
        switch (holder)
        {
            case ProfileHolder.None:
                return true;
            case ProfileHolder.OtherHost:
                Log.Warning($"<color=orange>The checkout browser's profile is locked by another machine ({lockTarget(profileFolder)}); it is left alone.</color>");
                return false;
            case ProfileHolder.Ours:
                Log.Warning($"<color=orange>A checkout window left by an earlier run (pid {pid}) still holds its profile: closing it.</color>");
                if (!stopAndWait(pid, profileFolder, commandLineOf, stop))
                {
                    Log.Error($"The checkout window left by an earlier run (pid {pid}) did not close.");
                    return false;
                }
                break;
            default:
                Log.Info($"<color=orange>Removing the stale lock of the checkout browser's profile (pid {pid} is {(holder == ProfileHolder.Dead ? "gone" : "another program")}).</color>");
                break;
        }
        removeLinks(profileFolder);
        return true;
    }

    // Asked to end first, so it leaves its profile tidy; killed when it does not.
    private static bool stopAndWait(int pid, string profileFolder, Func<int, string[]?> commandLineOf, Action<int, bool> stop)
    {
        bool gone() => commandLineOf(pid) is not { Length: > 0 } args || !isChromiumOn(args, profileFolder);
        stop(pid, false);
        if (waitUntil(gone, TermLimit)) return true;
        stop(pid, true);
        return waitUntil(gone, KillLimit);
    }

    private static bool waitUntil(Func<bool> done, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > limit) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    private static void removeLinks(string profileFolder)
    {
        foreach (var name in SingletonLinks)
        {
            var path = Path.Combine(profileFolder, name);
            try
            {
                if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"<color=orange>Could not remove {path}: {e.Message}</color>");
            }
        }
    }

    private const int SIGTERM = 15;

    /// <summary>Ends process <paramref name="pid"/>: politely first, then outright with everything it started.</summary>
    private static void terminate(int pid, bool kill)
    {
        try
        {
            if (!kill && OperatingSystem.IsLinux()) sendSignal(pid, SIGTERM);
            else Process.GetProcessById(pid).Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or DllNotFoundException or EntryPointNotFoundException)
        {
            // Gone already, or not ours to end: the wait that follows tells.
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport needs unsafe code, which this library does without.
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int sendSignal(int pid, int signal);
#pragma warning restore SYSLIB1054
}
