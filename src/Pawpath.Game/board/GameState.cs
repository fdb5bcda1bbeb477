/// <summary>
/// Names the board's phases; GameController holds a second value to return to after a pause.
/// </summary>
public enum GameState
{
    ReadyMatching = 0,
    Animating = 1,
    Paused = 2,
    Ended = 3,
}
