using Pawpath.Engine;
using Quillmar;

/// <summary>The variants of one praise tier.</summary>
public class WowLevel
{
    public List<WowBuilder> listWowBuilder = new();
}
