namespace Pawpath.Engine;

/// <summary>Told when the pointer comes over this object or one of its children (the nearest such object).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
