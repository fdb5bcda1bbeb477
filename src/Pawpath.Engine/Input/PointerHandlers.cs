namespace Pawpath.Engine;

/// <summary>Receives the press that starts on this object or one of its children.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Receives the release of a press it received, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Receives a press and release that both land on this object (and no drag in between took it).</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>Receives the mouse wheel while the pointer is over this object.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>Told when the pointer comes over this object or one of its children (the nearest such object).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }

/// <summary>Told when the pointer leaves the object it entered (or the object stops taking input).</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

/// <summary>Something the player can click: the pointer shows a hand over it while this says so.</summary>
public interface IClickable { bool ShowsHandCursor { get; } }
