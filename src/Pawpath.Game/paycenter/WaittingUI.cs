using Pawpath.Engine;
using Quillmar;

/// <summary>
/// Named waiting overlays: each covers its parent (the whole window by default) with a dim layer that
/// holds taps, a spinner and an optional line of text, while a server request is out. One that lasts says after
/// <see cref="LATE_SECONDS"/> what it waits for and offers Close: the request then runs on unseen, its answer
/// goes nowhere, the checkout's panels close, and the order stays pending for the next start to settle.
/// </summary>
public class WaittingUI : InstanceMonoBase<WaittingUI>
{
    public const string OBJECT_NAME = "WaittingUI";
    public const string TEMPLATE_NAME = "CellTemp";
    public const string CELL_PREFIX = "Waitting_";
    public const string LABEL_PATH = "Content/Text";
    public const string CLOSE_PATH = "Content/Close";
    /// <summary>Real seconds an overlay stays a bare spinner before it says what it waits for and offers Close.</summary>
    public const float LATE_SECONDS = 3f;

    public const string WAITING_PAGE = "Opening the payment page…";
    public const string WAITING_CARD = "Sending your card payment…";
    public const string WAITING_CHECK = "Checking your payment…";
    public const string WAITING_SERVER = "Waiting for the payment server…";
    public const string TOAST_CLOSED = "Still waiting for the payment server. If you paid, the purchase is granted at the next start.";

    public class Cell
    {
        public GameObject? rectTransform;
        public GameObject? gameObject;
        public Text? text_desc;
        public int status;
        /// <summary>The request the overlay is up for (null when the caller named none); a new one starts the wait again.</summary>
        public object? owner;
        public string desc = "";
        public string waitingFor = WAITING_SERVER;
        public Action? onClosed;
        public float waited;
        public bool isLate;
        public GameObject? closeButton;
    }

    // Requests whose overlay the player closed: shown no more, whatever they retry.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> closedOwners = new();

    /// <summary>What a request on <paramref name="api"/> makes the player wait for.</summary>
    public static string waitingFor(string? api) => api switch
    {
        null => WAITING_SERVER,
        _ when api.Contains("credit", StringComparison.Ordinal) => WAITING_CARD,
        "payments/paypal" => WAITING_PAGE,
        _ when api.StartsWith("charge/create", StringComparison.Ordinal) => WAITING_PAGE,
        "client/orders/query" or "charge/webview/commit" or "charge/form/commit" => WAITING_CHECK,
        _ => WAITING_SERVER,
    };

    /// <summary>True once the player closed the overlay shown for <paramref name="owner"/>.</summary>
    public static bool WasClosed(object? owner) => owner is not null && closedOwners.TryGetValue(owner, out _);

    public List<Cell> cells = new();
    public Dictionary<string, Cell> usedCells = new(StringComparer.Ordinal);
    public GameObject? cellTemp;

    /// <summary>Builds a fresh overlay like the template (the engine copies objects by building them again).</summary>
    public Func<GameObject?, GameObject> cellBuilder = WaittingLook.buildCell;

    protected override void _Awake()
    {
        cellTemp = GameObject.Find(TEMPLATE_NAME);
        cellTemp?.SetActive(false);
    }

    public static void Show(GameObject parent, string? desc) => Show(parent.Name, parent, desc);

    public static void Show(string name, GameObject? parent, string? desc) => Show(name, parent, desc, null, null, null);

    /// <summary>
    /// An overlay for the request <paramref name="owner"/> on <paramref name="api"/>; <paramref name="onClosed"/> runs
    /// when the player closes it (the caller drops the request's answer there).
    /// </summary>
    public static void Show(GameObject parent, string? desc, object? owner, string? api, Action? onClosed) =>
        Show(parent.Name, parent, desc, owner, api, onClosed);

    public static void Show(string name, GameObject? parent, string? desc, object? owner, string? api, Action? onClosed)
    {
        if (!Instance.IsAlive() || WasClosed(owner)) return;
        Instance!.show(name, parent, desc, owner, api, onClosed);
    }

    private void show(string name, GameObject? parent, string? desc, object? owner, string? api, Action? onClosed)
    {
        if (!usedCells.TryGetValue(name, out var cell) || !cell.gameObject.IsAlive())
        {
            var host = parent.IsAlive() ? parent! : GameObject;
            var go = cellBuilder(host);
            go.Name = CELL_PREFIX + host.Name;
            go.SetActive(false);
            var made = new Cell { rectTransform = go, gameObject = go, text_desc = go.Find(LABEL_PATH)?.GetComponent<Text>(), closeButton = go.Find(CLOSE_PATH) };
            made.closeButton?.GetComponent<Button>()?.OnClick.AddListener(() => closeByPlayer(made));
            cell = made;
            usedCells[name] = cell;
            cells.Add(cell);
        }
        // The same request shown again (its next attempt, its wait for a busy path) goes on with the wait it had.
        if (cell.status <= 0 && (owner is null || !ReferenceEquals(owner, cell.owner)))
        {
            cell.waited = 0;
            cell.isLate = false;
        }
        cell.owner = owner;
        cell.onClosed = onClosed;
        cell.waitingFor = waitingFor(api);
        cell.desc = desc ?? "";
        if (cell.status <= 0)
        {
            cell.status = 1;
            cell.gameObject!.SetAsLastSibling();
            cell.gameObject.SetActive(true);
        }
        // An overlay waits on a checkout answer: the level waits too.
        OverlayClockHold.acquire(cell.gameObject!);
        layOut(cell);
    }

    private static void layOut(Cell cell)
    {
        var text = cell.desc.Length > 0 ? cell.desc : cell.isLate ? cell.waitingFor : "";
        if (cell.text_desc is { } label)
        {
            label.GameObject.SetActive(text.Length > 0);
            label.Content = text;
        }
        cell.closeButton?.SetActive(cell.isLate);
        WaittingLook.placeSpinner(cell.gameObject!, text.Length > 0, cell.isLate);
    }

    protected override void Update()
    {
        foreach (var cell in cells)
        {
            if (cell.status <= 0 || cell.isLate || !cell.gameObject.IsAlive()) continue;
            cell.waited += Time.UnscaledDeltaTime;
            if (cell.waited < LATE_SECONDS) continue;
            cell.isLate = true;
            layOut(cell);
        }
    }

    /// <summary>
    /// The player stops waiting: the overlay goes, the request's answer goes nowhere, and the checkout's panels
    /// close rather than stay open over a flow that will not move on. The order stays pending.
    /// </summary>
    public void closeByPlayer(Cell cell)
    {
        if (cell.status <= 0) return;
        if (cell.owner is { } owner) closedOwners.AddOrUpdate(owner, owner);
        var onClosed = cell.onClosed;
        cell.onClosed = null;
        cell.status = 0;
        if (cell.gameObject is { } go)
        {
            OverlayClockHold.release(go);
            if (go.IsAlive()) go.SetActive(false);
        }
        Log.Info($"<color=orange>The player stopped waiting ({cell.waitingFor}); the order stays pending.</color>");
        onClosed?.Invoke();
        CheckoutWebViewCanvas.Dismiss();
        if (CreditCardUI.Instance is { isShown: true } card) card.CloseUI();
        if (DepositInfoUI.Instance is { isShown: true } deposit) deposit.CloseUI();
        CanvasGlobal.showToast(TOAST_CLOSED);
    }

    public static void Hide(string name)
    {
        if (!Instance.IsAlive() || !Instance!.usedCells.TryGetValue(name, out var cell)) return;
        cell.status = 0;
        if (cell.gameObject is { } go) OverlayClockHold.release(go);
        if (cell.gameObject.IsAlive()) cell.gameObject!.SetActive(false);
    }

    public static bool HasOpenedUI() =>
        Instance.IsAlive() && Instance!.cells.Exists(c => c.gameObject.IsAlive() && c.gameObject!.ActiveSelf);

    /// <summary>The overlay host: over everything under <paramref name="parent"/> that was there before it.</summary>
    public static WaittingUI create(GameObject? parent)
    {
        if (Instance.IsAlive()) return Instance!;
        var root = new GameObject(OBJECT_NAME, parent);
        root.SetActive(false);
        root.Stretch();
        WaittingLook.buildCell(root).Name = TEMPLATE_NAME;
        var ui = root.AddComponent<WaittingUI>();
        root.SetActive(true);
        return ui;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static new void resetForTests()
    {
        Instance = null;
        closedOwners.Clear();
    }
}
