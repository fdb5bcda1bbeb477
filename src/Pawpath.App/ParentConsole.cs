using System.Runtime.InteropServices;

namespace Pawpath.App;

/// <summary>
/// The Windows build has no console of its own (a game opens none), so `--version` and `--help` typed in a
/// console window would print nowhere; they borrow the console of the program that started the game.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    public static void Borrow()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Redirected output (a pipe or a file) already works; only a missing handle needs the parent's console.
        var handle = GetStdHandle(StdOutputHandle);
        if (handle != IntPtr.Zero && handle != new IntPtr(-1)) return;
        AttachConsole(AttachParentProcess);
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern IntPtr GetStdHandle(int handle);
}
