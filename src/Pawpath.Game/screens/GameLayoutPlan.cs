using System.Numerics;
using Pawpath.Engine;

/// <summary>Where the play area, HUD and booster bar go, in canvas units (origin at the centre, y up).</summary>
public readonly record struct GameLayoutPlan(
    GameLayoutMode mode,
    Vector2 playAreaCentre,
    Vector2 playAreaSize,
    /// <summary>Offset and scale of the HUD object, whose children keep their portrait places.</summary>
    Vector2 hudOffset,
    float hudScale,
    Vector2 barCentre,
    bool barVertical,
    /// <summary>How far the board may grow: beside the HUD it takes the whole height, however small its grid.</summary>
    float maxBoardScale = GameScene.MAX_BOARD_SCALE,
    /// <summary>Room kept round the board, in its own units, for the paths drawn through the band outside the grid.</summary>
    float bandReserve = 0)
{
    public bool landscape => mode != GameLayoutMode.Portrait;
}
