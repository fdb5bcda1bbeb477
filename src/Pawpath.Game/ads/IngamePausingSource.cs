/// <summary>
/// Names what the game opened before a pause; None means nothing.
/// </summary>
public enum IngamePausingSource
{
    None = 0,
    Ad = 1,
    Iap = 2,
    Rating = 3,
    Sharing = 4,
}
