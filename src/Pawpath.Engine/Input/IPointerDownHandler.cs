namespace Pawpath.Engine;

/// <summary>Receives the press that starts on this object or one of its children.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
