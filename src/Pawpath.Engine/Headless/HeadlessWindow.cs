/*
 * Holds window state in plain properties that a caller can set to imitate resizing, losing focus
 * or closing. Requests from the engine are only recorded: nudges collect in a list, and the cursor
 * and full-screen flag are stored.
 */
namespace Pawpath.Engine;

public sealed class HeadlessWindow(int width, int height) : IWindow
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public bool CloseRequested { get; set; }
    public string Title { get; set; } = "Pawpath";
    public List<float> Nudges { get; } = new();
    /// <summary>
    /// False reports that no image was written.
    /// </summary>
    public bool SaveScreenshot(string path) => false;
    public void Nudge(float strength) => Nudges.Add(strength);
    public CursorShape Cursor { get; private set; }
    public void SetCursor(CursorShape shape) => Cursor = shape;
    public bool IsFullScreen { get; set; }
    public void ToggleFullScreen() => IsFullScreen = !IsFullScreen;
    public WindowPlacement? NormalPlacement { get; set; }
}
