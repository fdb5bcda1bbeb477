namespace Pawpath.Platform.Ads.Admob;

/// <summary>What a load asks for: the targeting keywords.</summary>
public sealed class AdRequest
{
    public readonly List<string> Keywords = new();
}
