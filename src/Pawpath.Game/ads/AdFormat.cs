/*
 * Tells ad formats apart when AdActionEvent announces a show or hide.
 */
namespace Quillmar
{
    public enum AdFormat
    {
        Interstitial = 0,
        Rewarded = 1,
        Banner = 2,
        AppOpen = 3,
    }
}
