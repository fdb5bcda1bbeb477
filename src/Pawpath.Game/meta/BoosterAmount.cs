/// <summary>
/// Pairs a booster kind with how many a BoosterPack grants.
/// </summary>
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
