using Pawpath.Engine;
using Quillmar;

/// <summary>
/// Named waiting overlays: each covers its parent (the whole window by default) with a dim layer that
/// holds taps, a spinner and an optional line of text, while a server request is out.
/// </summary>
public class WaittingUI : InstanceMonoBase<WaittingUI>
{
    public const string OBJECT_NAME = "WaittingUI";
    public const string TEMPLATE_NAME = "CellTemp";
    public const string CELL_PREFIX = "Waitting_";
    public const string LABEL_PATH = "Content/Text";

    public class Cell
    {
        public GameObject? rectTransform;
        public GameObject? gameObject;
        public Text? text_desc;
        public int status;
    }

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

    public static void Show(string name, GameObject? parent, string? desc)
    {
        if (!Instance.IsAlive()) return;
        Instance!.show(name, parent, desc);
    }

    private void show(string name, GameObject? parent, string? desc)
    {
        if (!usedCells.TryGetValue(name, out var cell) || !cell.gameObject.IsAlive())
        {
            var host = parent.IsAlive() ? parent! : GameObject;
            var go = cellBuilder(host);
            go.Name = CELL_PREFIX + host.Name;
            go.SetActive(false);
            cell = new Cell { rectTransform = go, gameObject = go, text_desc = go.Find(LABEL_PATH)?.GetComponent<Text>() };
            usedCells[name] = cell;
            cells.Add(cell);
        }
        if (cell.status <= 0)
        {
            cell.status = 1;
            cell.gameObject!.SetAsLastSibling();
            cell.gameObject.SetActive(true);
        }
        // An overlay waits on a checkout answer: the level waits too.
        OverlayClockHold.acquire(cell.gameObject!);
        if (cell.text_desc is { } label)
        {
            var hasText = !string.IsNullOrEmpty(desc);
            label.GameObject.SetActive(hasText);
            label.Content = desc ?? "";
            WaittingLook.placeSpinner(cell.gameObject!, hasText);
        }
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

    internal static new void resetForTests() => Instance = null;
}
