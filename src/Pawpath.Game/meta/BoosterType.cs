/// <summary>The booster kinds; the numbers are stored in saved games, the names in the stock keys.</summary>
public enum BoosterType
{
    None = 0,
    Rocket = 1,
    Shuffle = 2,
    Hint = 3,
    Timer = 4,
}
