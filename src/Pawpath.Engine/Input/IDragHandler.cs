/*
 * Receives movement during a drag; the first Delta spans the whole travel.
 */
namespace Pawpath.Engine;

public interface IDragHandler { void OnDrag(PointerEvent e); }
