/*
 * Value that Advertisement.Banner stores; its strip sits at the bottom centre.
 */
namespace Pawpath.Platform.Ads.Second;

public enum BannerPosition
{
    BottomCenter = 0,
}
