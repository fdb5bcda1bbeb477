/*
 * Holds a banner load's two callbacks; its answer invokes at most one.
 */
namespace Pawpath.Platform.Ads.Second;

public sealed class BannerLoadOptions
{
    public Action? loadCallback;
    public Action<string>? errorCallback;
}
