using Pawpath.Engine;

/// <summary>Calls <see cref="onTouchDown"/> on every press on its object (it needs a raycast-target graphic).</summary>
public class TouchDownOneTime : Component, IPointerDownHandler
{
    public Action? onTouchDown;

    public void OnPointerDown(PointerEvent e) => onTouchDown?.Invoke();
}
