/*
 * Checks how a lock left in the checkout's browser profile is judged and cleared. The lock is a
 * symbolic link whose target reads host, dash, process id; the tests point it at live, ended or
 * foreign processes, inspect it, then have it closed. Some tests use real processes started
 * through bash, others pass in functions that play the process table and the signals. Disposal
 * kills what is still running before the temporary folder goes.
 */
using System.Diagnostics;
using Pawpath.Platform.WebView;

/// <summary>
/// The lock a checkout browser leaves in its profile, pointed by hand at real processes of this machine: a
/// Chromium of ours still running is closed, a stale lock is removed, and nothing else is touched.
/// </summary>
[Collection("Game static state")]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class LeftoverBrowserTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly List<Process> started = new();
    private readonly string host = System.Net.Dns.GetHostName();

    private string profile => Path.Combine(folder.path, "checkout-browser");

    public void Dispose()
    {
        foreach (var p in started)
        {
            try
            {
                // The whole tree, because the fake Chromium has a `sleep` child. A process can
                // still end between the check and the kill, which is why the exception is
                // swallowed.
                if (!p.HasExited) p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
        folder.Dispose();
    }

    /// <summary>A live process whose command line is a Chromium's on <paramref name="profileFolder"/> (a shell under that name).</summary>
    private Process fakeChromium(string profileFolder)
    {
        var info = new ProcessStartInfo("bash") { UseShellExecute = false };
        info.ArgumentList.Add("-c");
        // `exec -a` keeps the process id but swaps the program name, and the inner bash carries
        // the profile argument on its command line, where the inspection looks for it. The sleep
        // runs in the background because bash runs a trap only after a foreground command ends,
        // whereas `wait` is interrupted at once. Left alone, the process ends after 30 s.
        info.ArgumentList.Add("exec -a /usr/lib/chromium/chromium bash -c 'trap \"kill $! 2>/dev/null; exit 0\" TERM; sleep 30 & wait' bash \"$1\"");
        info.ArgumentList.Add("outer");
        info.ArgumentList.Add(LeftoverBrowser.PROFILE_ARG + profileFolder);
        var p = Process.Start(info)!;
        started.Add(p);
        // Until the `exec` has happened the command line still begins with "bash", and an
        // inspection that early would judge the process foreign.
        Assert.True(SpinWait.SpinUntil(() => LeftoverBrowser.readCommandLine(p.Id) is { } a && a[0] == "/usr/lib/chromium/chromium", TimeSpan.FromSeconds(5)));
        return p;
    }

    private int deadPid()
    {
        // Waited for before its id is returned, so the lock names a process that has already
        // ended.
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    private void lockTo(string target)
    {
        Directory.CreateDirectory(profile);
        // Old links go first, since creating a link over an existing one fails. The folder must
        // exist before that, as deleting inside a missing folder throws. The targets need not
        // exist.
        foreach (var name in LeftoverBrowser.SingletonLinks) File.Delete(Path.Combine(profile, name));
        File.CreateSymbolicLink(Path.Combine(profile, LeftoverBrowser.LOCK_NAME), target);
        File.CreateSymbolicLink(Path.Combine(profile, "SingletonSocket"), "/tmp/.org.chromium.Chromium.test/SingletonSocket");
        File.CreateSymbolicLink(Path.Combine(profile, "SingletonCookie"), "12345");
    }

    /// <summary>
    /// Reads the link itself and not what it points at, so a link with a missing target still
    /// counts as left.
    /// </summary>
    private bool linksLeft => LeftoverBrowser.SingletonLinks.Any(n => new FileInfo(Path.Combine(profile, n)).LinkTarget is not null);

    public static TheoryData<string, ProfileHolder, bool, bool> Holders => new()
    {
        // what the lock points at, what it is taken for, whether that process is ended, whether the lock goes
        { "a chromium of ours", ProfileHolder.Ours, true, true },
        { "a chromium on another profile", ProfileHolder.Foreign, false, true },
        { "this test's own process", ProfileHolder.Foreign, false, true },
        { "a process that has ended", ProfileHolder.Dead, false, true },
        { "no process id at all", ProfileHolder.Dead, false, true },
        { "another machine", ProfileHolder.OtherHost, false, false },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void a_leftover_lock_is_judged_by_its_process_and_only_a_chromium_of_ours_is_ended(string holder, ProfileHolder expected, bool ended, bool lockRemoved)
    {
        Process? live = null;
        switch (holder)
        {
            case "a chromium of ours": live = fakeChromium(profile); lockTo($"{host}-{live.Id}"); break;
            case "a chromium on another profile": live = fakeChromium(Path.Combine(folder.path, "elsewhere")); lockTo($"{host}-{live.Id}"); break;
            case "this test's own process": lockTo($"{host}-{Environment.ProcessId}"); break;
            case "a process that has ended": lockTo($"{host}-{deadPid()}"); break;
            case "no process id at all": lockTo(host); break;
            // The id is that of a live process here, so only the host name tells this lock apart.
            // An id from another machine says nothing about this one, so the lock stays and the
            // profile is not free.
            default: lockTo($"elsewhere-{host}-{Environment.ProcessId}"); break;
        }

        // Inspected first, because closing removes the links that the inspection reads.
        Assert.Equal(expected, LeftoverBrowser.inspect(profile, host, LeftoverBrowser.readCommandLine).holder);
        var free = LeftoverBrowser.closeLeftover(profile);

        Assert.Equal(lockRemoved, free);
        Assert.Equal(!lockRemoved, linksLeft);
        // `WaitForExit` returns whether the process ended in time: up to 5 s for one that should
        // end, and 300 ms to see that another Chromium stays alive. Rows without a started process
        // skip this.
        if (live is not null) Assert.Equal(ended, live.WaitForExit(ended ? 5000 : 300));
    }

    [Fact]
    public void a_profile_without_a_lock_is_free_and_nothing_is_ended()
    {
        Directory.CreateDirectory(profile);
        var stopped = new List<int>();
        // The reader throws when called, which proves that no process is looked up when there is
        // no lock.
        Assert.Equal((ProfileHolder.None, 0), LeftoverBrowser.inspect(profile, host, _ => throw new InvalidOperationException("nothing to ask")));
        Assert.True(LeftoverBrowser.closeLeftover(profile, host, LeftoverBrowser.readCommandLine, (pid, _) => stopped.Add(pid)));
        Assert.Empty(stopped);
    }

    [Fact]
    public void a_chromium_of_ours_that_ignores_the_request_to_end_is_killed()
    {
        lockTo($"{host}-4242");
        var alive = true;
        var asked = new List<(int pid, bool kill)>();
        // Plays process 4242, which lives until it is killed; null stands for a process that is
        // gone. The slash after the profile must not keep it from being recognised.
        string[]? commandLine(int pid) => alive && pid == 4242 ? ["/usr/lib/chromium/chromium", LeftoverBrowser.PROFILE_ARG + profile + "/"] : null;

        Assert.True(LeftoverBrowser.closeLeftover(profile, host, commandLine, (pid, kill) =>
        {
            asked.Add((pid, kill));
            if (kill) alive = false;
        }));
        // The polite request comes first and changes nothing, so the second call has to be the
        // kill. Only then does the process vanish and the lock go.
        Assert.Equal(new[] { (4242, false), (4242, true) }, asked);
        Assert.False(linksLeft);
    }

    [Theory]
    [InlineData(new[] { "/usr/lib/chromium/chromium", "--type=renderer" }, false)]
    [InlineData(new[] { "/usr/bin/firefox", "--user-data-dir=PROFILE" }, false)]
    [InlineData(new[] { "/usr/lib/chromium/chromium", "--user-data-dir=PROFILE" }, true)]
    [InlineData(new[] { "/opt/google/chrome/chrome", "--app=file:///x", "--user-data-dir=PROFILE/" }, true)]
    [InlineData(new[] { "/usr/lib/chromium/chromium", "--user-data-dir=PROFILE-2" }, false)]
    public void a_chromium_is_ours_only_when_its_program_is_a_chromium_and_its_profile_is_ours(string[] args, bool ours)
    {
        // Attribute arguments must be constants, so the real profile path is put in here. The
        // PROFILE-2 row shares its beginning with ours and must not match, while a trailing slash
        // must.
        var withProfile = args.Select(a => a.Replace("PROFILE", profile, StringComparison.Ordinal)).ToArray();
        Assert.Equal(ours, LeftoverBrowser.isChromiumOn(withProfile, profile));
    }
}
