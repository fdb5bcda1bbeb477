namespace Quillmar;

/// <summary>Game-wide state changes, raised on the int channel.</summary>
public static class GameEvent
{
    /// <summary>
    /// These codes share the channel of plain int, so an int listener receives every one and must
    /// compare the value; each code has to stay distinct.
    /// </summary>
    public const int LEVEL_CHANGED_EVENT = 100;
    public const int GAME_PAUSED = 101;
    public const int GAME_RESUMED = 102;
    public const int SCORE_UPDATED_EVENT = 103;
    public const int ON_LEVEL_COMPLETED = 104;
    public const int ON_NEW_GAME_STARTED = 105;
    public const int ON_GAME_OVER = 106;
}
