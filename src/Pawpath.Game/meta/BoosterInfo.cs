/// <summary>One booster kind: what it does and how often it may be used.</summary>
public sealed class BoosterInfo
{
    public readonly BoosterType type;
    /// <summary>Boosters of this kind offered for one rewarded video.</summary>
    public readonly int adPrize;
    public readonly int limitEachLevel;
    public readonly string effect;

    public BoosterInfo(BoosterType type, int adPrize, int limitEachLevel, string effect)
    {
        this.type = type;
        this.adPrize = adPrize;
        this.limitEachLevel = limitEachLevel;
        this.effect = effect;
    }
}

public sealed class BoosterAmount
{
    public readonly BoosterType type;
    public readonly int amount;

    public BoosterAmount(BoosterType type, int amount)
    {
        this.type = type;
        this.amount = amount;
    }
}

/// <summary>A pack sold in the shop; <see cref="price"/> is in US dollars and is what the checkout charges.</summary>
public sealed class BoosterPack
{
    public readonly string pid;
    public readonly string name;
    public readonly float price;
    /// <summary>One entry per kind, in booster order.</summary>
    public readonly IReadOnlyList<BoosterAmount> listBoosterAmount;

    public BoosterPack(string pid, string name, float price, IReadOnlyList<BoosterAmount> listBoosterAmount)
    {
        this.pid = pid;
        this.name = name;
        this.price = price;
        this.listBoosterAmount = listBoosterAmount;
    }
}
