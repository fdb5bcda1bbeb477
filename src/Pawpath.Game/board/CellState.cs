/*
 * Tells a touchable tile from a destroyed one; an unset value reads as ReadyTouching.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

public enum CellState
{
    ReadyTouching = 0,
    Destroyed = 1,
}
