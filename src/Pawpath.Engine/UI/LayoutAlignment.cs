/*
 * Names three horizontal placements; Left is zero, the default value.
 */
namespace Pawpath.Engine;

public enum LayoutAlignment { Left, Center, Right }
