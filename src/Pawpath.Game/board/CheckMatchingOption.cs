/// <summary>
/// Carries a line-building flag and its optional settings; a new instance starts with false and
/// null.
/// </summary>
public class CheckMatchingOption
{
    public bool buildLine;
    public LineBuildingOption? lineBuildingOption;
}
