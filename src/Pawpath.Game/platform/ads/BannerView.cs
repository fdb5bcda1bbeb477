/*
 * Loads a banner through AdSdkHost and shows it on a BannerStrip that it owns. The first
 * successful load creates the strip and later ones reuse it, so Show and Hide before that only
 * record the wish. Destroy is final: load answers still pending are dropped.
 */
using Pawpath.Engine;

namespace Pawpath.Platform.Ads.Admob;

/// <summary>A banner view at the bottom of the window; it appears when its ad has loaded.</summary>
public sealed class BannerView
{
    private readonly string unitId;
    private BannerStrip? strip;
    private bool destroyed;
    private bool hidden;

    public BannerView(string unitId, AdSize size, AdPosition position) => this.unitId = unitId;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;

    public void LoadAd(AdRequest request)
    {
        var settings = MobileAds.settings;
        AdSdkHost.after(settings.latency, () =>
        {
            if (destroyed) return;
            var failure = string.IsNullOrEmpty(unitId) ? "Invalid ad unit id." : settings.decideLoad();
            if (failure is not null)
            {
                OnBannerAdLoadFailed?.Invoke(new AdError(failure));
                return;
            }
            // Paid values run from 100 to 999, since Next excludes its upper bound.
            strip ??= BannerStrip.create("AdMob", settings, () => OnAdPaid?.Invoke(new AdValue(100 + settings.random.Next(900), "USD")));
            OnBannerAdLoaded?.Invoke();
            // Checked after the event, so a handler that calls Hide keeps the banner off screen.
            if (!hidden) strip.show();
        });
    }

    public void Show()
    {
        hidden = false;
        strip?.show();
    }

    public void Hide()
    {
        hidden = true;
        strip?.hide();
    }

    public bool isVisible => strip is not null && strip.IsAlive() && strip.isVisible;

    public void Destroy()
    {
        destroyed = true;
        strip?.destroy();
        strip = null;
    }
}
