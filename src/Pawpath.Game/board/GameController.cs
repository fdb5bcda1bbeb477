using Pawpath.Engine;
using Quillmar;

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
    private const float NEW_GAME_FADE_DURATION = 0.5f;
    private const float NEXT_LEVEL_DELAY = 2f;
    private const float REVIVE_TIME = 30f;
    private const float ROCKET_LAUNCH_PAUSE = 0.1f;

    public static GameController? instance;

    public static TransitionOption rocketTransitionOption = new()
    {
        itemScale = 1,
        spawnCount = 1,
        spawnInterval = 0.05f,
        duration = 0.8f,
        radiusMultiply = 1,
        destroyDelay = 0.3f,
        movementEase = Ease.InSine,
        playSoundCallback = () =>
        {
            if (SoundManager.instance is { } sound) sound.playOnceInFrame(sound.projectileEject);
        },
    };
    /// <summary>Must behave as an <see cref="ObjectPoolerInactive"/>: tiles come out active and go back by deactivation.</summary>
    public ObjectPooler? cellPooler;
    public GameObject? boardTransform;
    public CanvasGroup? boardCanvasGroup;
    public ILineBuilder? lineBuilder;
    public CurveTransitionDriver? rocketTransitionDriver;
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

    internal WaitForSeconds waitBeforeDestroying => delayBeforeDestroying;
    internal WaitForSeconds waitAfterDestroying => delayAfterDestroying;
    internal CheckMatchingOption tapMatchingOption => checkMatchingOption;

    /// <summary>Bumped by every initLevel, so late effects of an old board leave the new one alone.</summary>
    public int boardGeneration { get; private set; }

    /// <summary>Tiles a rocket or a booster has picked and will remove when its flight lands.</summary>
    private readonly HashSet<Cell> cellsInFlight = new();

    // ---- what follows a cleared board, held while paused -----------------------------------------

    /// <summary>The board was cleared under the pause: resumeGame completes the level.</summary>
    private bool levelCompletionHeld;
    /// <summary>The next level came due under the pause: resumeGame starts it.</summary>
    private bool levelUpHeld;
    /// <summary>The level is completed and the next one is on its way (the delay, an ad, the rating popup).</summary>
    private bool nextLevelPending;
    /// <summary>What a pause interrupted; resuming goes back to play, or stays ended.</summary>
    private GameState stateBeforePause = GameState.ReadyMatching;

    // Whoever holds the clock keeps the level time still while the board plays on (the first-start hint).
    private readonly HashSet<object> clockHolders = new();

    /// <summary>Whoever holds a pause keeps the game paused, by the same pause as the gear's, until the last one lets go.</summary>
    private readonly HashSet<object> pauseHolders = new(ReferenceEqualityComparer.Instance);
    /// <summary>The player paused the game himself: letting go of a held pause must not end that one.</summary>
    private bool pausedByPlayer;

    /// <summary>A new game was asked for: the board on screen is given up and never saved again.</summary>
    public bool isNewGameRequested { get; private set; }

    private readonly BoardMasks boardMasks = new();

    /// <summary>Set while a board is built or restored behind its fade: a reshuffle then is nobody's news.</summary>
    private bool isBuildingBoard;

    /// <summary>True while the continuation question is open: the game on disk is the one being offered.</summary>
    public bool isAskingToRestore { get; private set; }

    protected override void Awake()
    {
        instance = this;
        hideBoard(0);
    }

    /// <summary>Set by the scene before it starts: a first game from a later level, for screenshots.</summary>
    public int startLevel = 1;

    protected override void Start()
    {
        internalInitNewGame();
        if (startLevel > 1) jumpToLevel(startLevel);
        checkToRestoreSavedLevel();
    }

    protected override void Update()
    {
        OverlayClockHold.applyTo(this);
        if (!isPlaying() || isBoardCleared() || clockHolders.Count > 0 || pauseHolders.Count > 0) return;
        timeleft -= Time.DeltaTime;
        if (timeleft > 0) return;
        timeleft = 0;
        onTimeUp();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => instance = null;
}
