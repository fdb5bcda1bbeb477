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
