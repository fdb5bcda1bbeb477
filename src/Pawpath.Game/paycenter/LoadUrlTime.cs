/// <summary>One page's load time, for diagnostics.</summary>
public class LoadUrlTime
{
    public string url = "";
    public float start;
    public float end;
}
