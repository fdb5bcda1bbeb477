/// <summary>What a purchase buys; stored packed in <see cref="GoodCache"/>.</summary>
public enum GoodKind
{
    None = 0,
    Coin = 1,
    Boosters = 2,
    AdFree = 3,
    SubVip = 4,
}
