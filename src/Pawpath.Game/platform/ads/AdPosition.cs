/*
 * Placement argument of a BannerView, whose strip is anchored to the window's bottom.
 */
namespace Pawpath.Platform.Ads.Admob;

public enum AdPosition
{
    Bottom = 0,
}
