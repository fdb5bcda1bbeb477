using Pawpath.Engine;

/// <summary>Something that wants the back key (Escape) while it is on screen.</summary>
public interface BackPressListener
{
    /// <summary>True when the key was handled.</summary>
    bool onBackPress();
}
