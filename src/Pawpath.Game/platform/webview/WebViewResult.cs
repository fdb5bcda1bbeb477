namespace Pawpath.Platform.WebView;

/// <summary>The answer of a script call: <c>resultCode</c> "0" means it ran.</summary>
public sealed record WebViewResult(string identifier, string resultCode, string data)
{
    public const string OK = "0";
    public const string FAILED = "1";
    public bool succeeded => resultCode == OK;
}
