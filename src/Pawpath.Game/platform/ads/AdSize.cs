/*
 * Size argument of a BannerView; the strip's height is BannerStrip.HEIGHT.
 */
namespace Pawpath.Platform.Ads.Admob;

public enum AdSize
{
    Banner = 0,
}
