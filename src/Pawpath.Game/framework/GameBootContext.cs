using Pawpath.Engine;

/// <summary>
/// What the program decides at start and hands the game once, at boot: where the game's files go and the
/// checkout's servers. The game reads these here; nothing outside the game writes them into its statics.
/// </summary>
public sealed class GameBootContext
{
    private readonly string? webView;
    private readonly string? store;

    /// <summary>The per-user data folder (the stores, the log); null when nothing is kept on disk (most tests).</summary>
    public string? dataFolder { get; init; }

    /// <summary>Where the checkout window keeps its browser profile: the data folder unless given.</summary>
    public string? webViewFolder
    {
        get => webView ?? dataFolder;
        init => webView = value;
    }

    /// <summary>Where the sandbox store keeps the signing key it made: the data folder unless given.</summary>
    public string? storeFolder
    {
        get => store ?? dataFolder;
        init => store = value;
    }

    /// <summary>Debugging shortcuts a player should never meet by chance (Ctrl+1..4 turn the tiles); off unless asked for.</summary>
    public bool developerShortcuts { get; init; }

    /// <summary>The checkout's servers: the program fills it, from a worker thread when it starts the in-process sandbox.</summary>
    public PayCenterEndpoint payCenter { get; init; } = new();

    private static GameBootContext booted = new();
    private static readonly bool resetRegistered = ProcessState.OnReset(() => Volatile.Write(ref booted, new GameBootContext()));

    /// <summary>The context the game was booted with; an empty one before that.</summary>
    public static GameBootContext current => Volatile.Read(ref booted);

    /// <summary>Hands the game its context, before its first scene loads.</summary>
    public static void boot(GameBootContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Volatile.Write(ref booted, context);
    }
}
