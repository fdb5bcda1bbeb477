using System.Runtime.InteropServices;

namespace Pawpath.App;

/// <summary>
/// Settings for glibc's allocator, which raylib, Mesa's software GL and the font rasteriser use. By default glibc
/// raises its mmap threshold to the size of each large block freed, up to 32 MB: after the atlas page's 14 MB
/// mipmap buffer is freed, every later picture, glyph atlas and shader buffer below that size comes from the
/// main heap, whose freed holes stay resident. A fixed threshold keeps big blocks mapped and returned on free,
/// and two arenas keep the picture-decoding workers from each leaving an arena of freed memory behind.
/// Measured: peak memory about 5 MB lower, launch unchanged. PAWPATH_MALLOC_DEFAULTS=1 leaves glibc's defaults.
/// </summary>
internal static class NativeHeap
{
    public const string EnvironmentVariable = "PAWPATH_MALLOC_DEFAULTS";
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;
    private const int M_ARENA_MAX = -8;
    private const int Threshold = 128 * 1024;

    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(EnvironmentVariable) == "1") return;
        try
        {
            mallopt(M_MMAP_THRESHOLD, Threshold);
            mallopt(M_TRIM_THRESHOLD, Threshold);
            mallopt(M_ARENA_MAX, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no such settings): its defaults stand.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
