namespace Pawpath.Engine;

/// <summary>
/// Something with its own keyboard cursor (a board of places) that takes the arrows and Enter/Space while it is
/// in front, before the buttons do. Registered on <see cref="FocusNavigator.Surface"/>.
/// </summary>
public interface IKeySurface
{
    /// <summary>True while nothing covers the surface, so the arrows are its own.</summary>
    bool TakesKeys { get; }

    /// <summary>One step: <paramref name="dx"/> right, <paramref name="dy"/> down the screen.</summary>
    void MoveCursor(int dx, int dy);

    /// <summary>Enter or Space with no button focused.</summary>
    void Submit();
}
