using System.Text.Json.Serialization;

/// <summary>One saved tile: its kind (<see cref="GameController.ROCKET_CELL_ID"/> for a rocket).</summary>
public class CellSerializable
{
    public int spriteId;
}
