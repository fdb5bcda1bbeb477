namespace Pawpath.Engine;

/// <summary>Something the player can click: the pointer shows a hand over it while this says so.</summary>
public interface IClickable { bool ShowsHandCursor { get; } }
