using System.Numerics;
using Pawpath.Engine;

namespace Pawpath.Platform.Ads;

/// <summary>A banner of the simulated networks: a strip along the bottom of the window, above the game and under popups.</summary>
public sealed class BannerStrip : Component
{
    /// <summary>Over the scene, under the global canvas's popups (a phone's banner sits in its own layer too).</summary>
    public const int SORTING_ORDER = 900;
    /// <summary>The standard 320 x 50 banner on a 360-wide phone is 50/360 of the width.</summary>
    public const float HEIGHT = 150;

    public string network = "";
    private Action? onImpression;
    private float refreshSeconds;
    private float sinceImpression;

    public static BannerStrip create(string network, AdNetworkSettings settings, Action? onImpression)
    {
        var root = new GameObject("Banner " + network) { SortingOrder = SORTING_ORDER };
        root.SetActive(false);
        GameObject.DontDestroyOnLoad(root);
        root.AnchorMin = new Vector2(0, 0);
        root.AnchorMax = new Vector2(1, 0);
        root.Pivot = new Vector2(0.5f, 0);
        root.SizeDelta = new Vector2(0, HEIGHT);
        var panel = root.AddComponent<Image>();
        panel.Color = FullScreenAdView.BACKGROUND;
        panel.RaycastTarget = true;
        var icon = new GameObject("Icon", root) { SizeDelta = new Vector2(100, 100), LocalPosition = new Vector3(-400, 0, 0) };
        var image = icon.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite("icons/hint");
        image.PreserveAspect = true;
        var textGo = new GameObject("Text", root) { SizeDelta = new Vector2(760, 100), LocalPosition = new Vector3(60, 0, 0) };
        var text = textGo.AddComponent<Text>();
        text.Content = "Ad · Stuck on a board? Try the Hint booster";
        text.FontSize = 40;
        text.Color = Color.White;
        text.AutoShrink = true;
        text.MinFontSize = 20;
        text.Alignment = TextAlign.MiddleLeft;
        var strip = root.AddComponent<BannerStrip>();
        strip.network = network;
        strip.onImpression = onImpression;
        strip.refreshSeconds = settings.bannerRefreshSeconds;
        return strip;
    }

    public bool isVisible => GameObject.ActiveSelf;

    public void show()
    {
        if (GameObject.ActiveSelf) return;
        GameObject.SetActive(true);
        sinceImpression = 0;
        onImpression?.Invoke();
    }

    public void hide() => GameObject.SetActive(false);

    public void destroy()
    {
        onImpression = null;
        GameObject.Destroy(GameObject);
    }

    protected override void Update()
    {
        // A banner on screen refreshes now and then, and each new creative is another paid impression.
        sinceImpression += Time.UnscaledDeltaTime;
        if (sinceImpression < refreshSeconds) return;
        sinceImpression = 0;
        onImpression?.Invoke();
    }
}
