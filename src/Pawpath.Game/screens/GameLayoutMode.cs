using System.Numerics;
using Pawpath.Engine;

/// <summary>How the game screen is arranged for a window shape.</summary>
public enum GameLayoutMode
{
    /// <summary>HUD on top, board, booster bar under it: the design's own arrangement.</summary>
    Portrait,
    /// <summary>Board in the middle at full height, HUD in a block on its left, boosters in a column on its right.</summary>
    LandscapeSide,
    /// <summary>A window only a little wider than tall: HUD on top, boosters in a column beside the board.</summary>
    LandscapeTop,
}
