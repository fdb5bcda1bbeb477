using System.Numerics;
using Pawpath.Engine;
using Quillmar;

public enum GameState
{
    ReadyMatching = 0,
    Animating = 1,
    Paused = 2,
    Ended = 3,
}

/// <summary>Owns the board of the game scene: the grid, its tiles and the level being played.</summary>
public partial class GameController : Component
{
    public const int MAX_BOARD_SIZE_X = 8;
    public const int MAX_BOARD_SIZE_Y = 14;
    public const float DELAY_BEFORE_DESTROYING = 0.3f;
    public const int ROCKET_CELL_ID = 99;
    public const float ROCKET_CELL_GENERATING_RATE = 0.08f;
    public const int MAX_ASK_FOR_MORE_TIME = 1;
    private const float FADE_IN_DURATION = 0.5f;

    public static GameController? instance;

    // rocketTransitionOption and rocketTransitionDriver join with the curve flight effect.
    /// <summary>Must behave as an <see cref="ObjectPoolerInactive"/>: tiles come out active and go back by deactivation.</summary>
    public ObjectPooler? cellPooler;
    public GameObject? boardTransform;
    public CanvasGroup? boardCanvasGroup;
    public ILineBuilder? lineBuilder;
    public List<ObjectPooler> listCellExplosionFxPooler = new();
    public int boardSizeX { get; internal set; }
    public int boardSizeY { get; internal set; }
    private WaitForSeconds delayBeforeDestroying = new(DELAY_BEFORE_DESTROYING);
    public int level { get; private set; }
    public LevelInfo levelInfo { get; private set; } = LevelHelper.getLevelInfo(1);
    public float timeleft { get; private set; }
    public Cell?[,] cellMatrix = new Cell?[0, 0];
    public Cell? lastTouchedCell;
    public int cellLeft;
    private PairRowCol cell1NullCounter = new(0, 0);
    private PairRowCol cell2NullCounter = new(0, 0);
    private WaitForSeconds delayAfterDestroying = new(0.1f);
    private readonly HashSet<int> kindsSeen = new();
    public ShrinkDirection shrinkDirection;
    public GameState gameState;
    private CheckMatchingOption checkMatchingOption = new() { buildLine = true };
    public int askedForMoreTime;

    // Board fade, until tweens drive it.
    private bool fading;
    private float fadeFrom;
    private float fadeTo;
    private float fadeDuration;
    private float fadeElapsed;

    internal WaitForSeconds waitBeforeDestroying => delayBeforeDestroying;
    internal WaitForSeconds waitAfterDestroying => delayAfterDestroying;
    internal CheckMatchingOption tapMatchingOption => checkMatchingOption;

    protected override void Awake()
    {
        instance = this;
        hideBoard(0);
    }

    protected override void Start()
    {
        internalInitNewGame();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void resetForTests() => instance = null;

    // ---- level setup ---------------------------------------------------------------------------

    public void initLevel(int level)
    {
        this.level = level;
        levelInfo = LevelHelper.getLevelInfo(level);
        timeleft = levelInfo.duration;
        boardSizeX = levelInfo.size.col;
        boardSizeY = levelInfo.size.row;
        cellMatrix = new Cell?[boardSizeY, boardSizeX];
        askedForMoreTime = 0;
        EventManager.TriggerEvent(GameEvent.LEVEL_CHANGED_EVENT);
    }

    public void initBoard()
    {
        if (boardTransform is not null)
            boardTransform.LocalPosition = new Vector3(-(boardSizeX * 0.5f - 0.5f) * Cell.CELL_SIZE, (boardSizeY * 0.5f - 0.5f) * Cell.CELL_SIZE, 0);

        var total = boardSizeX * boardSizeY;
        if (total % 2 != 0)
        {
            Log.Error(string.Format("The total tile count MUST be EVEN, currently is {0} x {1}", boardSizeX, boardSizeY));
            return;
        }

        // Without a skin or a pool there is nothing to fill the board with; better an empty board than a crash.
        var skin = SkinMeta.instance?.getSkin(SkinHelper.skinId);
        if (skin is null || cellPooler is null || (skin.listCellSprite.Count == 0 && total > 0))
        {
            Log.Error($"Cannot fill the board: skin {SkinHelper.skinId} or the tile pool is missing.");
            cellLeft = 0;
            return;
        }
        cellLeft = total;

        var free = new List<int>(total);
        for (var i = 0; i < total; i++) free.Add(i);

        var rocketCount = 2 * (int)MathF.Round(total * ROCKET_CELL_GENERATING_RATE / 2f, MidpointRounding.AwayFromZero);
        var rocketSprite = new CellSprite(ROCKET_CELL_ID, skin.spriteRocket);
        for (var i = 0; i < rocketCount; i++)
        {
            var cell = pullCell();
            cell.setData(rocketSprite);
            placeAtRandomFreePlace(cell, free);
        }

        var used = new List<CellSprite>();
        var pairCount = (total - rocketCount) / 2;
        for (var i = 0; i < pairCount; i++)
        {
            var first = pullCell();
            var second = pullCell();
            CellSprite kind;
            if (used.Count < levelInfo.typeCount)
            {
                kind = CollectionX.sampleOne(skin.listCellSprite)!;
                CollectionX.addUnique(used, kind);
            }
            else
            {
                kind = CollectionX.sampleOne(used)!;
            }
            first.setData(kind);
            second.setData(kind);
            placeAtRandomFreePlace(first, free);
            placeAtRandomFreePlace(second, free);
        }

        setCellPositionByMatrixData();
        checkForNoMatchable();
        gameState = GameState.ReadyMatching;
    }

    private Cell pullCell()
    {
        var cell = cellPooler!.pullCastedObject<Cell>() ?? throw new InvalidOperationException("The tile template has no Cell.");
        cell.GameObject.SetParent(boardTransform);
        return cell;
    }

    private void placeAtRandomFreePlace(Cell cell, List<int> free)
    {
        var index = Rng.Range(0, free.Count);
        var number = free[index];
        free.RemoveAt(index);
        cellMatrix[number / boardSizeX, number % boardSizeX] = cell;
    }

    // ---- matrix helpers ------------------------------------------------------------------------

    public void setCellPositionByMatrixData()
    {
        for (var r = 0; r < boardSizeY; r++)
        for (var c = 0; c < boardSizeX; c++)
        {
            var cell = cellMatrix[r, c];
            if (cell is null) continue;
            cell.setPositionRowCol(r, c, false);
            cell.GameObject.SiblingIndex = r * boardSizeX + c;
        }
    }

    public void updateCellSiblingIndex()
    {
        for (var r = 0; r < boardSizeY; r++)
        for (var c = 0; c < boardSizeX; c++)
        {
            var cell = cellMatrix[r, c];
            if (cell is not null) cell.GameObject.SiblingIndex = r * boardSizeX + c;
        }
    }

    public void iterateCellMatrix(Action<int, int, Cell?>? action)
    {
        if (action is null) return;
        for (var r = 0; r < boardSizeY; r++)
        for (var c = 0; c < boardSizeX; c++)
            action(r, c, cellMatrix[r, c]);
    }

    public void iterateCellMatrixBreakable(Func<Cell?, bool>? predicate)
    {
        if (predicate is null) return;
        for (var r = 0; r < boardSizeY; r++)
        for (var c = 0; c < boardSizeX; c++)
            if (predicate(cellMatrix[r, c])) return;
    }

    public void returnCellToPool(Cell[] listCell)
    {
        foreach (var cell in listCell) cell.GameObject.SetActive(false);
    }

    public void returnAllCellsToPool()
    {
        for (var r = 0; r < boardSizeY; r++)
        for (var c = 0; c < boardSizeX; c++)
        {
            var cell = cellMatrix[r, c];
            if (cell is not null) returnCellToPool(new[] { cell });
        }
    }

    public Vector3 getBoardPosition() => boardTransform?.Position ?? Vector3.Zero;

    // ---- board visibility ----------------------------------------------------------------------

    public void hideBoard(float duration)
    {
        if (boardCanvasGroup is null) return;
        boardCanvasGroup.BlocksRaycasts = false;
        if (duration <= 0)
        {
            fading = false;
            boardCanvasGroup.Alpha = 0;
            return;
        }
        startFade(0, duration);
    }

    public void fadeInBoard()
    {
        if (boardCanvasGroup is null) return;
        boardCanvasGroup.BlocksRaycasts = true;
        startFade(1, FADE_IN_DURATION);
    }

    private void startFade(float to, float duration)
    {
        fading = true;
        fadeFrom = boardCanvasGroup!.Alpha;
        fadeTo = to;
        fadeDuration = duration;
        fadeElapsed = 0;
    }

    protected override void Update()
    {
        if (fading && boardCanvasGroup is not null)
        {
            fadeElapsed += Time.DeltaTime;
            var t = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
            boardCanvasGroup.Alpha = fadeFrom + (fadeTo - fadeFrom) * t;
            if (t >= 1f) fading = false;
        }
    }

    // ---- game state ----------------------------------------------------------------------------

    public void internalInitNewGame()
    {
        shrinkDirection = ShrinkDirection.None;
        initLevel(1);
        initBoard();
        EventManager.TriggerEvent(GameEvent.ON_NEW_GAME_STARTED);
    }

    public bool isReadyMatching() => gameState == GameState.ReadyMatching;

    public void setReadyMatching()
    {
        gameState = GameState.ReadyMatching;
        checkForNoMatchable();
    }

    public bool isPlaying() => gameState == GameState.ReadyMatching || gameState == GameState.Animating;

    public void pauseGame()
    {
        gameState = GameState.Paused;
        EventManager.TriggerEvent(GameEvent.GAME_PAUSED);
    }

    public void resumeGame()
    {
        gameState = GameState.ReadyMatching;
        EventManager.TriggerEvent(GameEvent.GAME_RESUMED);
    }

    public void setMetaFeaturing() => gameState = GameState.Animating;

    public void addToTimeleft(float amount) => timeleft = Math.Min(timeleft + amount, levelInfo.duration);

    /// <summary>Puts a prepared grid in place (tests, restoring).</summary>
    internal void setBoard(Cell?[,] matrix)
    {
        cellMatrix = matrix;
        boardSizeY = matrix.GetLength(0);
        boardSizeX = matrix.GetLength(1);
        var count = 0;
        foreach (var cell in matrix)
            if (cell is not null) count++;
        cellLeft = count;
    }
}
