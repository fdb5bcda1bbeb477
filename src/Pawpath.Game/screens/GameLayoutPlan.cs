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
    bool barVertical)
{
    public bool landscape => mode != GameLayoutMode.Portrait;
}
