/// <summary>
/// Lists the board's shrink modes; saves keep shrinkDirection as an int, so renumbering would
/// change old saves.
/// </summary>
public enum ShrinkDirection
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    Down = 4,
    CenterHoriz = 5,
    CenterVert = 6,
    EdgeHoriz = 7,
    EdgeVert = 8,
    Random = 9,
}
