namespace Pawpath.Engine;

/// <summary>Told when the pointer leaves the object it entered (or the object stops taking input).</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
