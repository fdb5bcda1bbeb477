using Pawpath.Engine;
using Quillmar;

/// <summary>A scene's own canvas, with the blocker that keeps taps off the scene while a popup is open.</summary>
public class CanvasLocal : InstanceStack<CanvasLocal>
{
    public GameObject? canvas;
    public GameObject? raycastBlocker;

    public static GameObject? instanceTransform => instance?.canvas;

    protected override void Awake() => setRaycastBlockerEnabled(false);

    public void setRaycastBlockerEnabled(bool b)
    {
        if (!raycastBlocker.IsAlive()) return;
        // Above whatever the scene added since, so it really covers the scene.
        if (b) raycastBlocker!.SetAsLastSibling();
        raycastBlocker!.SetActive(b);
    }

    /// <summary>Makes <paramref name="canvas"/> (a scene's full-window root) the scene's local canvas, with an invisible blocker.</summary>
    public static CanvasLocal create(GameObject canvas)
    {
        var wasActive = canvas.ActiveSelf;
        canvas.SetActive(false);
        var blocker = new GameObject("RaycastBlocker", canvas);
        blocker.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.GetComponent<Image>()!.RaycastTarget = true;
        var local = canvas.AddComponent<CanvasLocal>();
        local.canvas = canvas;
        local.raycastBlocker = blocker;
        canvas.SetActive(wasActive);
        return local;
    }
}
