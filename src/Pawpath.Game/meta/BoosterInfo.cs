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
