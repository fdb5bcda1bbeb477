/*
 * Keeps one live canvas in a static instance, which the static show methods go through to reach
 * openPopupInternal. That method reuses a popup from GOCache or instantiates its template, then
 * activates and opens it. The same cache answers whether a popup is showing and whether the
 * scene's blocker must stay on. create must run first: it registers the templates and assembles
 * the object tree while inactive, then activates it. Without a live canvas, popups log an error
 * and yield null, while toasts are dropped silently.
 */
using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// The app-wide UI root above every scene: opens and caches popups, shows dialogs and the toast, and
/// switches the current scene's touch blocker while popups are open.
/// </summary>
public class CanvasGlobal : Component
{
    /// <summary>Draw order of the global canvas among root objects: above any scene.</summary>
    public const int SORTING_ORDER = 1000;
    public const float DEFAULT_TOAST_LIFETIME = 1.5f;

    /// <summary>
    /// The dialogs share the type Dialog, so these ids are what select the template and keep their
    /// cache entries apart.
    /// </summary>
    public const string ID_DIALOG_ONE_BUTTON = "DialogOneButton";
    public const string ID_DIALOG_TWO_BUTTON = "DialogTwoButton";
    public const string ID_DIALOG_CONFIRM_AD_BOOSTER = "DialogConfirmAdBooster";
    public const string ID_POPUP_LOADING_BLOCKER = "PopupLoadingBlocker";

    public static CanvasGlobal? instance;

    public CanvasGroup? groupSceneTransition;
    public GameObject? canvasTransform;
    public GameObject? raycastBlocker;
    public Toast? toast;
    /// <summary>
    /// Keyed by ResourceLoader.popupId. Destroying a popup does not remove its entry here, so every
    /// reader checks IsAlive before using a value.
    /// </summary>
    public Dictionary<string, GameObject> GOCache = new(StringComparer.Ordinal);

    /// <summary>The default parent of opened popups.</summary>
    public static GameObject? instanceTransform => instance?.canvasTransform;

    protected override void Awake()
    {
        // The first live canvas wins. A later one destroys its own object and returns before
        // touching the shared instance.
        if (instance.IsAlive() && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        if (groupSceneTransition is not null)
        {
            groupSceneTransition.Alpha = 0;
            groupSceneTransition.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate is destroyed too, and without this check it would clear the
        // reference to the canvas still in use.
        if (instance == this) instance = null;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => instance = null;

    // ---- popups ----------------------------------------------------------------------------------

    public T? openPopupInternal<T>(string? customId = null, GameObject? root = null) where T : Popup
    {
        root ??= canvasTransform ?? GameObject;
        var key = ResourceLoader.popupId<T>(customId);
        T? popup = null;
        // A cached object that has been destroyed counts as a miss, and the new copy overwrites
        // its entry below.
        if (GOCache.TryGetValue(key, out var cached) && cached.IsAlive())
        {
            popup = cached.GetComponent<T>();
            if (popup is null) Log.Error($"Popup '{key}' in the cache is not a {typeof(T).Name}.");
            else if (popup.isAnimating)
            {
                // Still closing: its close would hide the reopened popup and drop whatever was set on it.
                // It finishes on its own and goes; a fresh copy takes its place in the cache.
                popup.leftByCache = true;
                popup = null;
            }
        }
        // Reached with null on a cache miss, a wrong component type or a popup that is still
        // animating; all three build a fresh copy from the template.
        if (popup is null)
        {
            var path = ResourceLoader.getPathPopup<T>(customId);
            var template = ResourceLoader.load(path);
            if (template is null)
            {
                Log.Error($"No popup template at '{path}'.");
                return null;
            }
            var go = template.Instantiate(root);
            popup = go.GetComponent<T>();
            if (popup is null)
            {
                Log.Error($"The template at '{path}' has no {typeof(T).Name}.");
                GameObject.Destroy(go);
                return null;
            }
            // A popup with preventCaching never enters GOCache, so isAlreadyShown, isAnyPopupOpen
            // and the blocker check do not see it.
            if (!popup.preventCaching) GOCache[key] = go;
        }
        var obj = popup.GameObject;
        // A reused popup may still sit under the root of an earlier call, so it is moved to the
        // one asked for now.
        obj.SetParent(root);
        obj.SetActive(true);
        popup.Open();
        return popup;
    }

    public bool isAlreadyShown<T>(string? customId = null) where T : Popup =>
        GOCache.TryGetValue(ResourceLoader.popupId<T>(customId), out var go) && go.IsAlive() && go.ActiveInHierarchy;

    /// <summary>
    /// Only forgets the entry and leaves the object alone; the next open of that id builds a new
    /// copy. The id must be the cache key as popupId forms it.
    /// </summary>
    public void clearPopupCache(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        GOCache.Remove(id);
    }

    /// <summary>True while any popup or dialog of the cache is on screen.</summary>
    public bool isAnyPopupOpen()
    {
        foreach (var go in GOCache.Values)
            if (go.IsAlive() && go.ActiveInHierarchy) return true;
        return false;
    }

    public void turnOnLocalRaycastBlocker() => CanvasLocal.instance?.setRaycastBlockerEnabled(true);

    /// <summary>
    /// Decides the scene blocker's state when a popup closes. With A and B open, closing B finds A
    /// still active and keeps the blocker on; closing A afterwards finds nothing and turns it off.
    /// </summary>
    public void checkToTurnOffLocalRaycastBlocker(GameObject? closingPopup)
    {
        var local = CanvasLocal.instance;
        if (local is null) return;
        foreach (var go in GOCache.Values)
        {
            // The closing popup may still be active at this moment, so it is left out; otherwise
            // it would hold the blocker on by itself. With null, nothing is left out.
            if (go.IsAlive() && go.ActiveSelf && go != closingPopup)
            {
                // Setting it again while already on is not idle: CanvasLocal also moves the
                // blocker above its siblings.
                local.setRaycastBlockerEnabled(true);
                return;
            }
        }
        local.setRaycastBlockerEnabled(false);
    }

    private static CanvasGlobal? live(string what)
    {
        if (instance.IsAlive()) return instance;
        Log.Error($"No global canvas to show {what}.");
        return null;
    }

    /// <summary>
    /// Without an id, the type's name serves only the log message; openPopupInternal still receives
    /// null and lets popupId choose the key.
    /// </summary>
    private static T? open<T>(string? id = null) where T : Popup => live(id ?? typeof(T).Name)?.openPopupInternal<T>(id);

    // ---- dialogs ---------------------------------------------------------------------------------

    public static DialogListener showDialogOneButton(string? title, string content, string button)
    {
        // Created before the dialog so that callers always get a listener. If the dialog cannot
        // open, no dialog holds it and no button will reach it.
        var listener = new DialogListener();
        open<Dialog>(ID_DIALOG_ONE_BUTTON)?.setText(title, content, button, listener);
        return listener;
    }

    public static DialogListener showDialogTwoButton(string? title, string content, string buttonLeft, string buttonRight)
    {
        var listener = new DialogListener();
        open<Dialog>(ID_DIALOG_TWO_BUTTON)?.setText(title, content, buttonLeft, buttonRight, listener);
        return listener;
    }

    public static DialogListener showDialogConfirmAdBooster(string textContent)
    {
        var listener = new DialogListener();
        open<Dialog>(ID_DIALOG_CONFIRM_AD_BOOSTER)?.setText("Get Free", textContent, "No, Thanks", "Watch", listener);
        return listener;
    }

    // ---- popups of the game ------------------------------------------------------------------------

    public static Popup? showPopupLoadingBlocker() => open<Popup>(ID_POPUP_LOADING_BLOCKER);

    public static PopupGamePaused? showPopupGamePaused() => open<PopupGamePaused>();

    public static PopupGameOver? showPopupGameOver() => open<PopupGameOver>();

    public static PopupRevive? showPopupRevive() => open<PopupRevive>();

    public static Popup? showPopupRating() => open<PopupRating>();

    public static PopupShopIap? showPopupShopIap() => open<PopupShopIap>();

    public static PopupHighScores? showPopupHighScores() => open<PopupHighScores>();

    // ---- toast -------------------------------------------------------------------------------------

    public static void showToast(string message, float lifeTime = DEFAULT_TOAST_LIFETIME)
    {
        if (instance.IsAlive() && instance!.toast is { } t) t.show(message, lifeTime);
    }

    // ---- one-time tutorials ------------------------------------------------------------------------

    /// <summary>
    /// Shows the tutorial template <paramref name="resourceName"/> once per install: false when
    /// <paramref name="prefsKey"/> marks it as shown. It is marked at once, before it is on screen.
    /// </summary>
    public static bool loadOneTimeTutorial(string prefsKey, string resourceName, float delay, GameObject? parent,
        Action<TutorialDirector>? onStart, Action? onEndedOrSkipped)
    {
        if (PlayerPrefs.GetInt(prefsKey, 0) > 0) return false;
        // Marked before the delay, so a tutorial whose parent disappears or whose template is
        // missing is not tried again. The true result means scheduled, not shown.
        PlayerPrefs.SetInt(prefsKey, 1);
        PlayerPrefs.Save();
        var host = instance.IsAlive() ? instance!.GameObject : null;
        var call = Tw.DelayedCall(delay, () =>
        {
            // The default parent is looked up when the delay ends, not when the call is made.
            var root = parent ?? instanceTransform;
            // The screen it was meant for has gone.
            if (parent is not null && !parent.IsAlive()) return;
            var template = ResourceLoader.load(resourceName);
            if (template is null)
            {
                Log.Error($"No tutorial template at '{resourceName}'.");
                return;
            }
            var go = template.Instantiate(root);
            var director = go.GetComponent<TutorialDirector>();
            if (director is null)
            {
                Log.Error($"The template at '{resourceName}' has no {nameof(TutorialDirector)}.");
                GameObject.Destroy(go);
                return;
            }
            // Set before onStart runs, so that callback receives a director with its end handler
            // already in place.
            director.onTutEndedOrSkipped = onEndedOrSkipped;
            onStart?.Invoke(director);
        }, realTime: true);
        if (host is not null) call.SetTarget(host);
        return true;
    }

    // ---- building ----------------------------------------------------------------------------------

    /// <summary>
    /// Makes the app-wide canvas (once; later calls return the live one) and registers the popup
    /// templates. Call it at start-up, before the first scene needs a popup.
    /// </summary>
    public static CanvasGlobal create()
    {
        // Returning here also skips registering the templates a second time.
        if (instance.IsAlive()) return instance!;
        PopupTemplates.registerAll();

        var root = new GameObject("CanvasGlobal");
        // Kept inactive until the fields are filled, because Awake hides groupSceneTransition. Run
        // before that field is set, Awake would leave the black cover visible and taking touches.
        root.SetActive(false);
        root.Stretch();
        root.SortingOrder = SORTING_ORDER;

        // Sibling order decides what lies on top: the toast is added after the popups, and the
        // transition cover last, above both.
        var popups = new GameObject("Popups", root);
        popups.Stretch();

        var blocker = new GameObject("RaycastBlocker", root);
        blocker.Stretch();
        var blockerImage = blocker.AddComponent<Image>();
        // Clear but still a raycast target, so when active it takes touches without drawing
        // anything.
        blockerImage.Color = Color.Clear;
        blockerImage.RaycastTarget = true;
        blocker.SetActive(false);

        var toastObject = PopupKit.buildToast(root);

        var transition = new GameObject("SceneTransition", root);
        transition.Stretch();
        var cover = transition.AddComponent<Image>();
        cover.Color = Color.Black;
        cover.RaycastTarget = true;
        var group = transition.AddComponent<CanvasGroup>();

        root.AddComponent<BackPressHandler>();
        var canvas = root.AddComponent<CanvasGlobal>();
        canvas.canvasTransform = popups;
        canvas.raycastBlocker = blocker;
        canvas.toast = toastObject.GetComponent<Toast>();
        canvas.groupSceneTransition = group;
        // Activation comes last, letting Awake claim instance, keep the root across scene loads
        // and hide the transition cover.
        root.SetActive(true);
        return canvas;
    }
}
