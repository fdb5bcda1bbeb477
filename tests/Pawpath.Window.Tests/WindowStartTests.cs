using System.Diagnostics;

namespace Pawpath.Window.Tests;

/// <summary>Starting the window: a display that cannot give one, and the sound library's noise without a sound card.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStartTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Matched with EndsWith, so whatever the output or the log puts in front of the sentence does
    /// not matter, but its wording and full stop do.
    /// </summary>
    private const string SoundOff = "Audio device not available: sound is off.";

    [Fact]
    public void a_display_without_opengl_ends_the_start_with_a_clear_message_and_status_1_not_a_crash()
    {
        // An X server without the GLX extension: GLFW makes no window, and raylib 5.5 would crash right after.
        using var server = PrivateXServer.Start("-extension", "GLX");
        using var dir = new TempDir();
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--scene", "Game", "--frames", "5" },
            new Dictionary<string, string?> { ["DISPLAY"] = server.Display });

        Assert.True(app.WaitForExit(Startup), app.Output);
        Assert.True(app.ExitCode == 1, $"exit {app.ExitCode} (139 is a crash):\n{app.Output}");
        Assert.Contains(app.Lines, l => l.Contains("Could not open a window: the graphics system failed to start", StringComparison.Ordinal));
        Assert.Contains("Could not open a window", File.ReadAllText(dir.File("data/pawpath.log")));
    }

    [Fact]
    public void without_a_sound_card_one_line_says_sound_is_off_and_the_sound_library_prints_nothing()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--scene", "Game", "--frames", "30" });

        Assert.True(app.WaitForExit(Startup), app.Output);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}:\n{app.Output}");
        var lines = app.Lines;
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("AUDIO:", StringComparison.Ordinal));
        // On a machine with a sound card the line is rightly absent; the noise must be absent either way.
        var notices = lines.Count(l => l.EndsWith(SoundOff, StringComparison.Ordinal));
        Assert.InRange(notices, 0, 1);
        Assert.Equal(notices, File.ReadAllLines(dir.File("data/pawpath.log")).Count(l => l.EndsWith(SoundOff, StringComparison.Ordinal)));
    }

    /// <summary>An Xvfb of the test's own, on a display number the server picks.</summary>
    private sealed class PrivateXServer : IDisposable
    {
        private readonly Process _process;

        private PrivateXServer(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public static PrivateXServer Start(params string[] extraArgs)
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Descriptor 1 is standard output, so the chosen display number arrives on the stream
            // read below. -noreset keeps the server from resetting when its last client leaves.
            foreach (var a in new[] { "-displayfd", "1", "-noreset", "-nolisten", "tcp", "-screen", "0", "1280x1024x24" }.Concat(extraArgs))
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // The error text is thrown away, but it must still be read: a redirected pipe that
            // nobody empties fills up and would block the server.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // -displayfd writes the number once the server is ready for clients.
            var line = p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
            // A null line means the stream ended without a number, so there is no display to
            // return.
            if (string.IsNullOrWhiteSpace(line))
            {
                p.Kill();
                throw new InvalidOperationException("Xvfb did not start.");
            }
            // The server writes a bare number, and DISPLAY needs a colon before it: 99 becomes
            // ":99".
            return new PrivateXServer(p, ":" + line.Trim());
        }

        public void Dispose()
        {
            // Tolerates a server that is already gone, so that the process handle is still
            // released below. The wait is limited to 10 seconds to keep teardown from hanging.
            try
            {
                if (!_process.HasExited)
                {
                    _process.Kill();
                    _process.WaitForExit(10_000);
                }
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
