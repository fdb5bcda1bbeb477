using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pawpath.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button in the order GLFW reports them. raylib keeps only the
/// button's state at the end of a poll, so a press released before the next frame (a remote desktop's click, a
/// tablet's tap) would never be seen. GLFW is linked into the bundled raylib without being exported; its
/// functions are found in the library's symbol table, and raylib's own callback is still called after ours.
/// Where that cannot be done (another build of the library, another system) nothing is installed and the
/// per-frame state is all there is.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    private static readonly Queue<bool> Events = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the button callback of raylib's window; call once the window is open.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return false;
            if (LibraryPath(initWindow) is not { } path) return false;
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count != 3) return false;
            // The distance between where the file says InitWindow is and where it was loaded.
            var bias = initWindow - (nint)symbols["InitWindow"];
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = getContext();
            if (window == 0) return false;
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
            _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)ours);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Clicks shorter than a frame will be missed: {e.Message}");
            return false;
        }
    }

    /// <summary>Moves the events since the last call into <paramref name="into"/> (true: pressed).</summary>
    public static void Drain(Queue<bool> into)
    {
        while (Events.TryDequeue(out var down)) into.Enqueue(down);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW calls this from its event poll on the main thread: 0 is the left button, 1 press, 0 release.
        if (button == 0 && action is 0 or 1 && Events.Count < 64) Events.Enqueue(action == 1);
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }

    /// <summary>The file the loaded library was mapped from, found by an address inside it.</summary>
    private static string? LibraryPath(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            var start = Convert.ToUInt64(range[0], 16);
            var end = Convert.ToUInt64(range[1], 16);
            if ((ulong)address >= start && (ulong)address < end) return parts[5].Trim();
        }
        return null;
    }
}
