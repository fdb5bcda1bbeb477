namespace NetWork;

/// <summary>A script the checkout web view runs on a page whose address holds <see cref="sub_string"/>.</summary>
public class JavaScript
{
    public string? sub_string;
    public string? script;
}
