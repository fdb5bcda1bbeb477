/*
 * Carries a failure's text to the Admob failure events and load callbacks.
 */
namespace Pawpath.Platform.Ads.Admob;

public sealed class AdError(string message)
{
    public string GetMessage() => message;
    public override string ToString() => message;
}
