namespace Pawpath.Engine.Raylib;

/// <summary>
/// A clip's file and, once first played, the device's decoded sound and its aliases, so one clip can overlap
/// itself. Long clips (music) are streamed from the file by the voice that plays them instead.
/// </summary>
internal sealed class ClipSounds(string path, bool streamed)
{
    public const int MaxAliases = 4;
    public readonly string Path = path;
    public readonly bool Streamed = streamed;
    public RlSound Main;
    public bool Loaded, Failed;
    public readonly List<RlSound> Aliases = new();
    public int Next;

    /// <summary>Decodes the file on first use; false (said once) when it cannot be decoded.</summary>
    public bool Ensure()
    {
        if (Loaded) return true;
        if (Failed) return false;
        Main = RL.LoadSound(Path);
        if (Main.FrameCount == 0)
        {
            Failed = true;
            Log.Warning($"Sound '{Path}' could not be decoded.");
            return false;
        }
        Loaded = true;
        return true;
    }
}
