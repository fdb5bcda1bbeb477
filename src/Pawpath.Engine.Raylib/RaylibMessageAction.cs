namespace Pawpath.Engine.Raylib;

/// <summary>What to do with one of raylib's own messages.</summary>
public enum RaylibMessageAction
{
    /// <summary>Dropped: the engine says it in its own words (the missing sound device).</summary>
    Ignore,

    /// <summary>Goes to the engine's log as a warning.</summary>
    Warn,

    /// <summary>
    /// The window could not be made. raylib 5.5 carries on into OpenGL calls through null pointers after
    /// this, so the process has to stop here, before the next call.
    /// </summary>
    WindowFailed,
}
