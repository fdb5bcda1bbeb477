namespace Pawpath.Engine;

/// <summary>
/// The running app's hold on its data folder: an exclusive lock on a file in it, held until disposed.
/// Two instances on one folder would write over each other's saves, so the second one must not start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pawpath.lock";

    // What .NET puts in HResult when another handle holds the lock: the Windows sharing violation, or the
    // errno of a refused flock (EWOULDBLOCK on Linux and on the BSDs and macOS).
    private static readonly int[] HeldCodes = [unchecked((int)0x80070020), 11, 35];

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Held,

        /// <summary>Another process holds it: do not touch the folder.</summary>
        HeldElsewhere,

        /// <summary>No lock file could be made (a read-only folder, say); the app runs without one.</summary>
        Unavailable,
    }

    public Outcome Result { get; private init; }

    /// <summary>Tries once, without waiting; see <see cref="Result"/>.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive flock on Unix and a share-mode lock on Windows; both go with the
            // process, so a crashed instance never leaves the folder locked.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream) { Result = Outcome.Held };
        }
        catch (IOException ex) when (ex.GetType() == typeof(IOException) && HeldCodes.Contains(ex.HResult))
        {
            return new DataFolderLock(null) { Result = Outcome.HeldElsewhere };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not lock the data folder '{folder}' ({ex.Message}); running without the lock.");
            return new DataFolderLock(null) { Result = Outcome.Unavailable };
        }
    }

    public void Dispose() => _stream?.Dispose();
}
