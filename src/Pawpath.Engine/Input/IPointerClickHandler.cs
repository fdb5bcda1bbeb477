namespace Pawpath.Engine;

/// <summary>Receives a press and release that both land on this object (and no drag in between took it).</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
