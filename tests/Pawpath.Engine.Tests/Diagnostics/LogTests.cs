/*
 * Exercises the static Log through its file, its Written event and its captures. Each test opens a
 * file in its own temporary folder or listens in memory, then compares what arrived. As Log is
 * shared by the whole process, the constructor silences the console and Dispose puts the earlier
 * state back. Files are read while the log may still hold them open.
 */
using System.Text;
using Pawpath.Engine.Tests.Storage;

namespace Pawpath.Engine.Tests.Diagnostics;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps other tests of that
/// collection from writing to the same static Log meanwhile.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class LogTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly bool _consoleWas = Log.ConsoleEnabled;

    public LogTests() => Log.ConsoleEnabled = false;

    /// <summary>
    /// The file is closed first, so the log no longer holds a handle inside the folder when the
    /// folder is disposed.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        Log.ConsoleEnabled = _consoleWas;
        _folder.Dispose();
    }

    [Fact]
    public void lines_reach_the_file_as_written_with_level_and_while_it_is_open()
    {
        var path = _folder.File(Path.Combine("logs", "debug.log"));
        Log.OpenFile(path);

        Log.Info("开始 <color=orange>橙色</color>");
        Log.Warning("low memory");
        Log.Error("boom\tdetail");

        var lines = ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[INFO\] 开始 <color=orange>橙色</color>$", lines[0]);
        Assert.EndsWith("[WARN] low memory", lines[1]);
        Assert.EndsWith("[ERROR] boom\tdetail", lines[2]);
    }

    /// <summary>
    /// 0xEF is the first byte of a UTF-8 byte order mark. Finding the first line after the second
    /// open shows that opening appends, and the \n straight after the character shows that lines
    /// end without a carriage return.
    /// </summary>
    [Fact]
    public void the_file_is_utf8_without_a_byte_order_mark_and_appends_across_opens()
    {
        var path = _folder.File("debug.log");
        Log.OpenFile(path);
        Log.Info("一");
        Log.CloseFile();
        Log.Info("not in the file");
        Log.OpenFile(path);
        Log.Info("二");

        var bytes = ReadSharedBytes(path);
        Assert.NotEqual(0xEF, bytes[0]);
        var text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("[INFO] 一\n", text);
        Assert.Contains("[INFO] 二\n", text);
        Assert.DoesNotContain("not in the file", text);
    }

    /// <summary>
    /// Eight loops of 200 lines must give exactly 1600. Two lines mixed together would break either
    /// that count or the pattern, which wants the full run of 100 x at the end of each line.
    /// </summary>
    [Fact]
    public void lines_from_many_threads_never_interleave()
    {
        var path = _folder.File("debug.log");
        Log.OpenFile(path);
        const int threads = 8, perThread = 200;

        Parallel.For(0, threads, t =>
        {
            for (var i = 0; i < perThread; i++)
                Log.Info($"thread {t} line {i} {new string('x', 100)}");
        });

        var lines = ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(threads * perThread, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"\[INFO\] thread \d line \d+ x{100}$", line));
    }

    /// <summary>
    /// The faulty subscriber is added before the capture on purpose: if its exception stopped
    /// delivery, later subscribers would get nothing. It is removed in the finally block because
    /// the event is static and would carry it into other tests.
    /// </summary>
    [Fact]
    public void capture_collects_levels_and_messages_until_disposed_and_survives_a_throwing_subscriber()
    {
        Action<LogLevel, string> faulty = (_, _) => throw new InvalidOperationException();
        Log.Written += faulty;
        try
        {
            var capture = Log.Capture();
            Log.Info("a");
            Log.Write(LogLevel.Error, "b");
            capture.Dispose();
            Log.Warning("after");

            Assert.Equal([new LogEntry(LogLevel.Info, "a"), new LogEntry(LogLevel.Error, "b")], capture.Entries);
        }
        finally
        {
            Log.Written -= faulty;
        }
    }

    /// <summary>
    /// A plain file stands where the folder should be, so the path cannot be opened. The failure
    /// shows as one logged error and a null FilePath.
    /// </summary>
    [Fact]
    public void a_log_file_that_cannot_be_opened_is_reported_not_thrown()
    {
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        using var capture = Log.Capture();

        Log.OpenFile(Path.Combine(blocker, "debug.log"));

        Assert.Single(capture.OfLevel(LogLevel.Error));
        Assert.Null(Log.FilePath);
    }

    private static string ReadShared(string path) => Encoding.UTF8.GetString(ReadSharedBytes(path));

    /// <summary>
    /// FileShare.ReadWrite is needed because the log still has the file open for writing; on
    /// Windows, a reader that does not allow other writers would be refused.
    /// </summary>
    private static byte[] ReadSharedBytes(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
