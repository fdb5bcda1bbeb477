using System.Runtime.CompilerServices;
using Pawpath.Engine;

/// <summary>
/// The checkout's panels show one at a time: the top one (the web view's note over the card form over the checkout)
/// stands alone over its dim layer, and what it was opened over, the shop among the popups too, is hidden until it
/// goes, then comes back as it was. Hidden is not closed: a hidden shop still hears the purchase it thanks for.
/// </summary>
public static class CheckoutPanels
{
    // The group each hidden object was given; kept (see-through again) once it shows, for the next time.
    private static readonly ConditionalWeakTable<GameObject, CanvasGroup> covers = new();

    /// <summary>The checkout's panels, lowest first.</summary>
    private static GameObject?[] panels =>
    [
        DepositInfoUI.Instance.IsAlive() ? DepositInfoUI.Instance!.GameObject : null,
        CreditCardUI.Instance.IsAlive() ? CreditCardUI.Instance!.GameObject : null,
        CheckoutWebViewCanvas.Instance.IsAlive() ? CheckoutWebViewCanvas.Instance!.GameObject : null,
    ];

    /// <summary>The panel on show, or null when none is.</summary>
    public static GameObject? top => panels.LastOrDefault(p => p is { IsDestroyed: false, ActiveInHierarchy: true });

    public static bool anyShown => top is not null;

    /// <summary>True while <paramref name="go"/> is active but hidden under a checkout panel.</summary>
    public static bool isCovered(GameObject? go) =>
        go is not null && covers.TryGetValue(go, out var group) && group.Alpha == 0;

    /// <summary>Hides everything under the top panel and shows again what nothing covers any more.</summary>
    public static void refresh()
    {
        var shown = top;
        foreach (var panel in panels)
            if (panel is not null) cover(panel, shown is not null && panel != shown && panel.ActiveSelf);
        if (CanvasGlobal.instanceTransform is not { IsDestroyed: false } popups) return;
        foreach (var popup in popups.Children)
            cover(popup, shown is not null && popup.ActiveSelf);
    }

    private static void cover(GameObject go, bool hidden)
    {
        if (!covers.TryGetValue(go, out var group))
        {
            if (!hidden) return;
            group = go.AddComponent<CanvasGroup>();
            covers.Add(go, group);
        }
        group.Alpha = hidden ? 0 : 1;
        group.Interactable = !hidden;
        group.BlocksRaycasts = !hidden;
    }
}
