using Pawpath.Engine;

/// <summary>How a drawn path is disposed of; handed to the line builder untouched.</summary>
public class LineBuildingOption
{
    public bool recycleManually;
    public List<GameObject> listLine = new();
}
