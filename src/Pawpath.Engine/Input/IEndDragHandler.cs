/*
 * Receives a drag's end, whether by release or a cancelled press.
 */
namespace Pawpath.Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
