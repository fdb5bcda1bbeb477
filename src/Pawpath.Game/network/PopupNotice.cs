namespace NetWork;

/// <summary>A notice the server wants shown; what it does on screen is up to the game.</summary>
public class PopupNotice
{
    public int id;
    public int type;
    public int start_time;
    public int end_time;
    public string? title;
    public string? describe;
}
