using System.Numerics;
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

    internal static new void resetForTests() => Instance = null;
}

/// <summary>The house look of a waiting overlay.</summary>
public static class WaittingLook
{
    public const float CARD_SIZE = 300f;
    public const int DOTS = 8;
    public static readonly Color VEIL = new(0.1f, 0.06f, 0.03f, 0.45f);

    /// <summary>A small square card round the spinner alone; a wider one with the spinner above the text.</summary>
    public static void placeSpinner(GameObject cell, bool hasText)
    {
        if (cell.Find("Content") is { } card) card.SizeDelta = hasText ? new Vector2(CARD_SIZE + 120, CARD_SIZE) : new Vector2(CARD_SIZE - 60, CARD_SIZE - 60);
        if (cell.Find("Content/Spinner") is { } spinner) spinner.LocalPosition = new Vector3(0, hasText ? 36 : 0, 0);
    }

    public static GameObject buildCell(GameObject? parent)
    {
        var go = new GameObject("Cell", parent);
        go.Stretch();
        var veil = go.AddComponent<Image>();
        veil.Color = VEIL;
        // The request decides what comes next: no tap reaches what lies beneath until it is back.
        veil.RaycastTarget = true;

        var card = new GameObject("Content", go) { SizeDelta = new Vector2(CARD_SIZE + 120, CARD_SIZE) };
        var panel = card.AddComponent<RoundedPanel>();
        panel.Color = PopupKit.CREAM;
        panel.CornerRadius = 48;
        panel.OutlineColor = PopupKit.PANEL_OUTLINE;
        panel.OutlineThickness = 6;
        panel.ShadowColor = PopupKit.SHADOW;
        panel.ShadowOffset = new Vector2(0, -12);

        var spinner = new GameObject("Spinner", card) { SizeDelta = new Vector2(120, 120), LocalPosition = new Vector3(0, 36, 0) };
        for (var i = 0; i < DOTS; i++)
        {
            var angle = MathF.PI / 2 + i * 2 * MathF.PI / DOTS;
            var dot = new GameObject("Dot" + i, spinner) { SizeDelta = new Vector2(26, 26), LocalPosition = new Vector3(MathF.Cos(angle) * 46, MathF.Sin(angle) * 46, 0) };
            // The head of the ring is full orange; the tail fades out behind it.
            dot.AddComponent<Circle>().Color = PopupKit.ORANGE.WithAlpha(1f - i * 0.8f / DOTS);
        }
        spinner.AddComponent<WaittingSpinner>();

        var textGo = new GameObject("Text", card) { SizeDelta = new Vector2(CARD_SIZE + 60, 70), LocalPosition = new Vector3(0, -86, 0) };
        var text = textGo.AddComponent<Text>();
        text.Font = PopupKit.boldFont;
        text.FontSize = 40;
        text.Color = PopupKit.INK;
        text.Alignment = TextAlign.MiddleCenter;
        text.AutoShrink = true;
        text.MinFontSize = 24;
        text.RichText = false;
        textGo.SetActive(false);
        return go;
    }
}

/// <summary>Turns the spinner in real time, so it keeps turning whatever the game's time scale.</summary>
public sealed class WaittingSpinner : Component
{
    // One eighth of a turn per step, ten steps a second: the classic stepped spinner.
    public const float STEPS_PER_SECOND = 10f;

    private float elapsed;

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        var step = (int)(elapsed * STEPS_PER_SECOND) % WaittingLook.DOTS;
        GameObject.LocalRotation = -step * 360f / WaittingLook.DOTS;
    }
}
