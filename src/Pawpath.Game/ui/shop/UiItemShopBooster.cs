using System.Globalization;
using Pawpath.Engine;
using Quillmar;

/// <summary>One booster kind's cell in a shop row.</summary>
public sealed class UiItemShopBooster
{
    public BoosterType boosterType;
    public Text? textAmount;
}
