using System.Collections;
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The first-game hint: on the very first start the board darkens around one connectable pair, two
/// fingers tap on it and its path is drawn; the first match lifts it all.
/// </summary>
public class TutorialMeta : Component, EventListener<OnTilesMatchedEvent>, EventListener<int>
{
    public const float DIM_DELAY = 0.5f;
    public const float DIM_FADE_DURATION = 1f;
    /// <summary>From the dim layer to the fingers and the path.</summary>
    public const float HINT_DELAY = 1f;
    public const float LIFT_DURATION = 0.3f;
    public const float REMOVE_DELAY = 0.1f;
    public const string DIM_LAYER_NAME = "Background";
    public const string TEXT_RULE = "Match two of the same animal. The path may turn at most twice.";
    public static readonly Vector2 CAPTION_SIZE = new(1000, 64);
    /// <summary>Between the band above the board (where the hinted path may run) and the caption, in canvas units.</summary>
    private const float CAPTION_GAP = 10;
    public static readonly Color DEFAULT_DIM_COLOR = new(0.02f, 0.04f, 0.1f, 0.72f);

    /// <summary>The live hint, if any (window-test hooks read it).</summary>
    public static TutorialMeta? instance;

    public Template? fingerTemplate;
    public Color dimBbackgroundColor = DEFAULT_DIM_COLOR;
    public CanvasGroup? dimBackground;
    public Pair<Cell, Cell>? pairMatchableCell;
    public GameObject? finger1;
    public GameObject? finger2;
    /// <summary>The rule in one line over the board, shown with the fingers.</summary>
    public Text? caption;
    public List<GameObject> listLineForMatching = new();

    private bool removing;
    private bool showing;
    // The board the hint was laid over; null until the dim layer is up.
    private int? hintedBoard;

    /// <summary>The layer is up and holds every tap, but the pair is not shown yet.</summary>
    public bool isWaitingForHint => dimBackground is not null && pairMatchableCell is null && !removing;

    /// <summary>The fingers point at <see cref="pairMatchableCell"/> and only that pair can be tapped.</summary>
    public bool isShowingHint => pairMatchableCell is not null && !removing;

    public bool isRemoving => removing;

    /// <summary>From <see cref="showTutorial"/> until the hint starts lifting, the dim layer not up yet included.</summary>
    public bool isHintPending => showing && !removing;

    /// <summary>The hint on its own object under <paramref name="parent"/>; it finds the board through <see cref="GameController.instance"/>.</summary>
    public static TutorialMeta build(GameObject parent)
    {
        var go = new GameObject("Tutorial", parent);
        go.SetActive(false);
        var meta = go.AddComponent<TutorialMeta>();
        meta.fingerTemplate = TutorialFinger.template;
        go.SetActive(true);
        return meta;
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<OnTilesMatchedEvent>(this);
        EventRegister.StartEventListener<int>(this);
    }

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<OnTilesMatchedEvent>(this);
        EventRegister.StopEventListener<int>(this);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        GameController.instance?.releaseClock(this);
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => instance = null;

    protected override void Start()
    {
        if (GameSetting.sessionCount == 1) showTutorial();
        else Destroy(this);
    }

    public void OnEvent(OnTilesMatchedEvent e) => removeTutorial();

    public void OnEvent(int code)
    {
        // The hint belongs to its board: a new game (or any new board) lifts it, or its layer would
        // hold every tap of the new board.
        if (code == GameEvent.LEVEL_CHANGED_EVENT && hintedBoard is { } board && GameController.instance is { } gc
            && gc.currentBoardGeneration != board)
            removeTutorial();
    }

    public void showTutorial()
    {
        // The start counter is only written with the store's next save; without one now, a first run
        // closed before any other save would count as a first run again and show the hint twice.
        PersistentPrefs.Save();
        showing = true;
        // Only the hinted pair can be tapped meanwhile, so the level's time must not run away.
        GameController.instance?.holdClock(this);
        StartRoutine(showRoutine());
    }

    private IEnumerator showRoutine()
    {
        yield return new WaitForSeconds(DIM_DELAY);
        if (removing) yield break;
        var gc = GameController.instance;
        var board = gc?.boardTransform;
        if (gc is null || board is null)
        {
            Destroy(this);
            yield break;
        }
        hintedBoard = gc.currentBoardGeneration;
        createDimBackground(board);
        yield return new WaitForSeconds(HINT_DELAY);
        if (!removing) showPair(gc, board);
    }

    private void createDimBackground(GameObject board)
    {
        var go = new GameObject(DIM_LAYER_NAME, board)
        {
            // Twice the screen around the board's origin covers the screen wherever the board sits.
            SizeDelta = new Vector2(2 * Device.matchedHeightWidth, 2 * Device.matchedHeightHeight),
            LocalScale = Vector3.One,
        };
        var image = go.AddComponent<Image>();
        image.Color = dimBbackgroundColor;
        image.RaycastTarget = true;
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        go.SetAsLastSibling();
        dimBackground = group;
        group.TweenFade(1, DIM_FADE_DURATION);
    }

    private void showPair(GameController gc, GameObject board)
    {
        var pair = new Pair<Cell, Cell>();
        var option = new CheckMatchingOption
        {
            buildLine = true,
            lineBuildingOption = new LineBuildingOption { recycleManually = true, listLine = listLineForMatching },
        };
        if (!gc.checkForAnyMatchable(pair, option))
        {
            removeTutorial();
            return;
        }
        pairMatchableCell = pair;
        pair.value1.GameObject.SetAsLastSibling();
        pair.value2.GameObject.SetAsLastSibling();
        finger1 = createFinger(board, pair.value1);
        finger2 = createFinger(board, pair.value2);
        caption = createCaption(gc, board);
    }

    /// <summary>
    /// The rule as one line above the board, clear of the band over the top row where the hinted path may
    /// run; on the dim layer so it fades and goes with it. Sized in canvas units, whatever the board's scale.
    /// </summary>
    private Text? createCaption(GameController gc, GameObject board)
    {
        if (dimBackground is null) return null;
        var go = new GameObject("Caption", dimBackground.GameObject) { SizeDelta = CAPTION_SIZE };
        var scale = Vector2.Distance(board.LocalToWorld(Vector2.UnitX), board.LocalToWorld(Vector2.Zero));
        go.LocalScale = new Vector3(1 / scale, 1 / scale, 1);
        var centreX = board.LocalToWorld(new Vector2((gc.boardSizeX - 1) * Cell.CELL_SIZE / 2, 0)).X;
        // A path through the band runs along the middle of the row of places over the top row.
        var bandTop = board.LocalToWorld(new Vector2(0, Cell.CELL_SIZE + MatchingLine.LINE_WIDTH / 2)).Y;
        go.Position = new Vector3(centreX, bandTop + CAPTION_GAP + CAPTION_SIZE.Y / 2, 0);
        // A wide window gives the board the whole height: no room over it, so the rule goes under the HUD beside it.
        if (go.Position.Y + CAPTION_SIZE.Y / 2 > Engine.Viewport.VisibleCanvas.YMax && gc.GameObject.Parent?.Find("Hud/ScoreRow") is { } scoreRow)
        {
            var hudScale = scoreRow.Parent!.LocalScale.Y;
            var under = scoreRow.Position.Y - scoreRow.SizeDelta.Y * hudScale / 2;
            go.Position = new Vector3(scoreRow.Position.X, under - 2 * CAPTION_GAP - CAPTION_SIZE.Y / 2, 0);
        }
        var text = HudLook.text(go, TEXT_RULE, 44, TextAlign.MiddleCenter, HudLook.boldFont, outline: 5f);
        text.AutoShrink = true;
        text.MinFontSize = 30;
        text.Shadow = HudLook.Ink.WithAlpha(0.5f);
        text.ShadowOffset = new Vector2(0, -4);
        return text;
    }

    private GameObject? createFinger(GameObject board, Cell cell)
    {
        if (fingerTemplate is null) return null;
        var finger = fingerTemplate.Instantiate(board);
        finger.LocalPosition = Cell.gridPosition(cell.row, cell.col);
        finger.SetAsLastSibling();
        return finger;
    }

    public void removeTutorial()
    {
        if (removing) return;
        removing = true;
        var gc = GameController.instance;
        gc?.releaseClock(this);
        foreach (var line in listLineForMatching)
            if (line.IsAlive()) (gc?.lineBuilder as LineBuilder)?.recycle(line);
        listLineForMatching.Clear();
        if (dimBackground is null)
        {
            onLifted();
            return;
        }
        dimBackground.BlocksRaycasts = false;
        Tw.Kill(dimBackground);
        dimBackground.TweenFade(0, LIFT_DURATION).OnComplete(onLifted);
        fadeOut(finger1);
        fadeOut(finger2);
    }

    private static void fadeOut(GameObject? finger)
    {
        if (finger.IsAlive() && finger!.GetComponent<CanvasGroup>() is { } group) group.TweenFade(0, LIFT_DURATION);
    }

    private void onLifted()
    {
        GameController.instance?.updateCellSiblingIndex();
        if (dimBackground.IsAlive()) GameObject.Destroy(dimBackground!.GameObject);
        GameObject.Destroy(finger1);
        GameObject.Destroy(finger2);
        dimBackground = null;
        caption = null;
        finger1 = null;
        finger2 = null;
        // On a new board these tile objects may be back from the pool as other tiles.
        if (hintedBoard == GameController.instance?.currentBoardGeneration)
        {
            pairMatchableCell?.value1?.setUntouched();
            pairMatchableCell?.value2?.setUntouched();
        }
        if (this.IsAlive()) Invoke(() => Destroy(this), REMOVE_DELAY);
    }
}
