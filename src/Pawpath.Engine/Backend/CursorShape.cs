/*
 * Pointer shapes GameHost picks each frame, calling SetCursor only on a change.
 */
namespace Pawpath.Engine;

public enum CursorShape { Default, Hand }
