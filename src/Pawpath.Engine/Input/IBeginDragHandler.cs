/*
 * Receives a drag's start, once travel from the press exceeds InputSystem.DragThreshold.
 */
namespace Pawpath.Engine;

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
