namespace Pawpath.Engine;

/// <summary>
/// A renderer that keeps the last frame's picture and can draw a frame by redrawing only parts of it: the engine
/// walks the scene once per region, and <see cref="IRenderer.EndFrame"/> shows the whole kept picture.
/// </summary>
public interface IRetainedCanvas
{
    /// <summary>Whether frames go through the kept picture at all.</summary>
    bool RetainsCanvas { get; }
    /// <summary>False when the kept picture is gone or was never drawn (first frame, new size): redraw it all.</summary>
    bool CanvasValid { get; }
    /// <summary>Starts a frame on the kept picture; nothing is cleared until a region begins.</summary>
    void BeginRetainedFrame(Color clear, CanvasViewport viewport);
    /// <summary>Clears a region of the kept picture and restricts drawing to it until <see cref="EndRegion"/>.</summary>
    void BeginRegion(PixelRect region);
    void EndRegion();
}
