using System.Collections;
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

    /// <summary>The board a new game would have reached at <paramref name="target"/>, direction included.</summary>
    public void jumpToLevel(int target)
    {
        returnAllCellsToPool();
        shrinkDirection = (ShrinkDirection)((Math.Max(1, target) - 1) % 10);
        initLevel(target);
        initBoard();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void resetForTests() => instance = null;

    // ---- level setup ---------------------------------------------------------------------------

    public void initLevel(int level)
    {
        // Tiles still in the old grid (a second new game asked for within the first one's fade) would
        // otherwise stay on screen outside the new grid, taking taps meant for the tiles under them.
        returnAllCellsToPool();
        boardGeneration++;
        cellsInFlight.Clear();
        levelCompletionHeld = false;
        levelUpHeld = false;
        nextLevelPending = false;
        isNewGameRequested = false;
        stateBeforePause = GameState.ReadyMatching;
        this.level = level;
        levelInfo = LevelHelper.getLevelInfo(level);
        timeleft = levelInfo.duration;
        boardSizeX = levelInfo.size.col;
        boardSizeY = levelInfo.size.row;
        cellMatrix = new Cell?[boardSizeY, boardSizeX];
        // A tile selected on the old board may come back from the pool as any tile of the new one.
        lastTouchedCell = null;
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
        var skin = SkinMeta.instance?.getCurrentSkin();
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
        isBuildingBoard = true;
        try { checkForNoMatchable(); }
        finally { isBuildingBoard = false; }
        // A new board under a screen that holds the pause waits behind it; the player's own pause is over.
        pausedByPlayer = false;
        gameState = pauseHolders.Count > 0 ? GameState.Paused : GameState.ReadyMatching;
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
        Tw.Kill(boardCanvasGroup);
        if (duration <= 0)
        {
            boardCanvasGroup.Alpha = 0;
            return;
        }
        boardCanvasGroup.TweenFade(0, duration);
    }

    public void fadeInBoard()
    {
        if (boardCanvasGroup is null) return;
        boardCanvasGroup.BlocksRaycasts = true;
        Tw.Kill(boardCanvasGroup);
        boardCanvasGroup.TweenFade(1, FADE_IN_DURATION);
    }

    // ---- game state ----------------------------------------------------------------------------

    public bool isReadyMatching() => gameState == GameState.ReadyMatching;

    public bool isPlaying() => gameState == GameState.ReadyMatching || gameState == GameState.Animating;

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

// ---- turn flow -----------------------------------------------------------------------------------

public partial class GameController
{
    public void onTouchDownCell(Cell cell)
    {
        if (gameState != GameState.ReadyMatching || isInFlight(cell)) return;
        // A booster may have taken the selected tile away (or be flying at it); it must not pair with anything.
        if (lastTouchedCell is not null && (!isOnBoard(lastTouchedCell) || isInFlight(lastTouchedCell))) lastTouchedCell = null;
        if (lastTouchedCell is not null && checkMatching(lastTouchedCell, cell, checkMatchingOption))
        {
            gameState = GameState.Animating;
            StartRoutine(onMatchTiles(new[] { cell, lastTouchedCell }));
            return;
        }
        if (lastTouchedCell is not null && lastTouchedCell != cell)
        {
            lastTouchedCell.setUntouched();
            // Another kind or no path: the old tile says no, so the player sees why nothing went.
            lastTouchedCell.shake();
        }
        lastTouchedCell = cell;
        cell.setTouched();
        SoundManager.instance?.playTileHit();
    }

    public IEnumerator onMatchTiles(Cell[] listCell)
    {
        var generation = boardGeneration;
        destroyCells(listCell);
        lastTouchedCell = null;
        VibrationHelper.vibrateMedium();
        SoundManager.instance?.playTileMatch();
        yield return delayBeforeDestroying;
        if (listCell[0].cellId == ROCKET_CELL_ID && cellLeft >= 1)
            yield return StartRoutine(rocketEffect(listCell));
        else
            yield return delayAfterDestroying;
        // A new game or level began meanwhile: this removal belongs to a board that is gone.
        if (generation != boardGeneration) yield break;
        onMatchingEnded();
    }

    /// <summary>Bumped by every initLevel, so late effects of an old board leave the new one alone.</summary>
    public int boardGeneration { get; private set; }

    /// <summary>Tiles a rocket or a booster has picked and will remove when its flight lands.</summary>
    private readonly HashSet<Cell> cellsInFlight = new();

    /// <summary>
    /// True while a flight is on its way to the tile: it is already gone for saving, for taps, for the
    /// hint and for the rockets' choice of kind, which keeps every kind left in play even.
    /// </summary>
    public bool isMarkedForRemoval(Cell cell) => isInFlight(cell);

    private bool isInFlight(Cell cell) => cellsInFlight.Count > 0 && cellsInFlight.Contains(cell);

    /// <summary>
    /// Picks a tile for a flight (it shows as targeted); the returned ticket goes back with the landing, so
    /// a flight launched at a board that has been replaced since cannot touch the new one, whose tiles may
    /// be the same pooled objects.
    /// </summary>
    public int markForRemoval(Cell cell)
    {
        cell.setTouched();
        if (isOnBoard(cell)) cellsInFlight.Add(cell);
        return boardGeneration;
    }

    /// <summary>A flight landed: removes its tile, unless the board it was launched at is gone.</summary>
    public void destroyMarkedCell(Cell cell, int ticket)
    {
        if (ticket != boardGeneration) return;
        destroyCells(new[] { cell });
    }

    public bool isCurrentBoard(int ticket) => ticket == boardGeneration;

    /// <summary>Changes whenever a new board replaces the current one (new game, next level, restore).</summary>
    public int currentBoardGeneration => boardGeneration;

    public void destroyCells(Cell[] listCell)
    {
        foreach (var cell in listCell) cellsInFlight.Remove(cell);
        // A tile already gone (a rocket landing after a new game began) must not be counted off twice.
        if (!Array.TrueForAll(listCell, isOnBoard)) listCell = Array.FindAll(listCell, isOnBoard);
        if (listCell.Length == 0) return;
        foreach (var cell in listCell)
        {
            cell.setTouched();
            cellMatrix[cell.row, cell.col] = null;
            cellLeft -= 1;
        }
        StartRoutine(destroyRoutine(listCell));
    }

    /// <summary>The tile is still in play: available and held by the grid at its own place.</summary>
    private bool isOnBoard(Cell cell) =>
        cell.isAvailable() && cell.row >= 0 && cell.row < boardSizeY && cell.col >= 0 && cell.col < boardSizeX
        && cellMatrix[cell.row, cell.col] == cell;

    private IEnumerator destroyRoutine(Cell[] listCell)
    {
        foreach (var cell in listCell) cell.setStateDestroyed();
        StartRoutine(explosionRoutine(listCell));
        yield return delayBeforeDestroying;
        returnCellToPool(listCell);
        OnTilesDestroyedEvent.trigger();
    }

    private IEnumerator explosionRoutine(Cell[] listCell)
    {
        if (listCellExplosionFxPooler.Count == 0) yield break;
        var index = (int)(Time.GameTime * 10) % listCellExplosionFxPooler.Count;
        var pooler = listCellExplosionFxPooler[index];
        var fx = explosionTemplateOf(pooler);
        var positions = new Vector3[listCell.Length];
        for (var i = 0; i < listCell.Length; i++) positions[i] = listCell[i].GameObject.Position;
        if (fx is not null)
        {
            SoundManager.instance?.playOnceInFrame(fx.soundBuilder);
            if (fx.delay > 0) yield return new WaitForSeconds(fx.delay);
        }
        foreach (var position in positions) pooler.pullObjectNSetPosition(position);
    }

    /// <summary>The template's settings, read from any copy in the pool (all copies share them).</summary>
    private static CellExplosionFx? explosionTemplateOf(ObjectPooler pooler)
    {
        foreach (var copy in pooler.pool)
            if (copy.IsAlive() && copy.GetComponent<CellExplosionFx>() is { } fx) return fx;
        return null;
    }

    private IEnumerator rocketEffect(Cell[] matched)
    {
        yield return new WaitForSeconds(ROCKET_LAUNCH_PAUSE);
        var targets = getListCellOfRandomKind();
        for (var i = 0; i < 2 && i < targets.Count; i++)
        {
            var target = targets[i];
            var ticket = markForRemoval(target);
            var from = matched[i].GameObject.Position;
            launchRocket(from, target.GameObject.Position, () => destroyMarkedCell(target, ticket));
        }
        yield return new WaitForSeconds(rocketTransitionOption.duration + rocketTransitionOption.destroyDelay + 0.1f);
    }

    private void launchRocket(Vector3 from, Vector3 to, Action onArrived)
    {
        if (rocketTransitionDriver.IsAlive())
        {
            rocketTransitionDriver!.instantiateTransition(from, to, rocketTransitionOption, onArrived);
            return;
        }
        // A board without its flight effect still removes the targets on time.
        Tw.DelayedCall(rocketTransitionOption.duration, () => onArrived()).SetTarget(GameObject);
    }

    public void onMatchingEnded()
    {
        OnTilesMatchedEvent.trigger();
        checkCellLeft();
    }

    public void checkCellLeft()
    {
        // Time ran out (or the game was paused) while the tiles were leaving: the board settles,
        // but it must not come back to life behind the popup.
        var interrupted = gameState == GameState.Ended || gameState == GameState.Paused;
        if (cellLeft > 0)
        {
            checkToShrinkBoard(interrupted ? checkForNoMatchable : setReadyMatching);
            return;
        }
        if (gameState == GameState.Ended) return;
        if (gameState == GameState.Paused)
        {
            // The level is won, but nothing of what follows may happen behind the pause popup.
            levelCompletionHeld = true;
            return;
        }
        completeLevel();
    }

    // ---- what follows a cleared board, held while paused -----------------------------------------

    /// <summary>The board was cleared under the pause: resumeGame completes the level.</summary>
    private bool levelCompletionHeld;
    /// <summary>The next level came due under the pause: resumeGame starts it.</summary>
    private bool levelUpHeld;
    /// <summary>The level is completed and the next one is on its way (the delay, an ad, the rating popup).</summary>
    private bool nextLevelPending;
    /// <summary>What a pause interrupted; resuming goes back to play, or stays ended.</summary>
    private GameState stateBeforePause = GameState.ReadyMatching;

    private bool isLevelEndHeldByPause() =>
        levelCompletionHeld || levelUpHeld || (nextLevelPending && gameState == GameState.Paused);

    private void completeLevel()
    {
        announceLevelCompleted();
        nextLevelPending = true;
        StartRoutine(nextLevelAfterDelay(boardGeneration));
    }

    private void announceLevelCompleted()
    {
        gameState = GameState.Ended;
        SoundManager.instance?.playLevelUp();
        EventManager.TriggerEvent(GameEvent.ON_LEVEL_COMPLETED);
    }

    /// <summary>The delay before the next level, in real time that does not count while paused.</summary>
    private IEnumerator nextLevelAfterDelay(int ticket)
    {
        var remaining = NEXT_LEVEL_DELAY;
        var last = Time.RealtimeSinceStartup;
        while (remaining > 0)
        {
            yield return null;
            var now = Time.RealtimeSinceStartup;
            if (gameState != GameState.Paused) remaining -= now - last;
            last = now;
        }
        if (!isCurrentBoard(ticket)) yield break;
        if (level < 2) levelUp();
        else AdHelper.showInterstitialAdValidated(() => { if (isCurrentBoard(ticket)) levelUp(); });
    }

    public void levelUp()
    {
        if (gameState == GameState.Paused)
        {
            levelUpHeld = true;
            return;
        }
        if (level == 5 && RatingHelper.canRequestRating())
        {
            var rating = CanvasGlobal.showPopupRating();
            if (rating is not null)
            {
                var ticket = boardGeneration;
                rating.onClosedCallback = () => { if (isCurrentBoard(ticket)) startNextLevel(); };
                return;
            }
        }
        startNextLevel();
    }

    private void startNextLevel()
    {
        hideBoard(0);
        initLevel(level + 1);
        shrinkDirection = shrinkDirection == ShrinkDirection.Random ? ShrinkDirection.None : shrinkDirection + 1;
        initBoard();
        fadeInBoard();
    }

    /// <summary>
    /// A save asked for while a pause holds a cleared board: the level is won, so what is worth saving is
    /// the next level's start. Skips the delay, the interstitial and the rating prompt; the pause stays.
    /// </summary>
    private void advanceToNextLevelNow()
    {
        var paused = gameState == GameState.Paused;
        var byPlayer = pausedByPlayer;
        if (levelCompletionHeld) announceLevelCompleted();
        startNextLevel();
        if (!paused) return;
        gameState = GameState.Paused;
        pausedByPlayer = byPlayer;
    }

    /// <summary>
    /// Every tile left is already on its way out (the last pair accepted, or flights at the last tiles):
    /// the player has cleared the board, so the clock has nothing more to count.
    /// </summary>
    public bool isBoardCleared() => cellLeft <= cellsInFlight.Count;

    // Whoever holds the clock keeps the level time still while the board plays on (the first-start hint).
    private readonly HashSet<object> clockHolders = new();

    public bool isClockHeld => clockHolders.Count > 0;

    public void holdClock(object holder) => clockHolders.Add(holder);

    public void releaseClock(object holder) => clockHolders.Remove(holder);

    protected override void Update()
    {
        OverlayClockHold.applyTo(this);
        if (!isPlaying() || isBoardCleared() || clockHolders.Count > 0 || pauseHolders.Count > 0) return;
        timeleft -= Time.DeltaTime;
        if (timeleft > 0) return;
        timeleft = 0;
        onTimeUp();
    }

    public void onTimeUp()
    {
        gameState = GameState.Ended;
        if (askedForMoreTime >= MAX_ASK_FOR_MORE_TIME || !AdManager.isRewardedAdReady())
        {
            gameOver();
            return;
        }
        askedForMoreTime += 1;
        var popup = CanvasGlobal.showPopupRevive();
        if (popup is null)
        {
            // Without the popup the revive can never be earned.
            gameOver();
            return;
        }
        popup.setReviveCallback(revive).setReviveCancelledCallback(gameOver);
    }

    internal void revive()
    {
        gameState = GameState.ReadyMatching;
        timeleft += REVIVE_TIME;
        // The last pair left while the popup was up: an empty board would otherwise wait for nothing.
        if (cellLeft <= 0) checkCellLeft();
    }

    public void gameOver()
    {
        gameState = GameState.Ended;
        CanvasGlobal.showPopupGameOver();
        LevelHelper.clearSavedLevel();
        EventManager.TriggerEvent(GameEvent.ON_GAME_OVER);
    }

    /// <summary>The player's pause (the gear, the continuation question): on until <see cref="resumeGame"/>.</summary>
    public void pauseGame()
    {
        pausedByPlayer = true;
        enterPause();
        EventManager.TriggerEvent(GameEvent.GAME_PAUSED);
    }

    /// <summary>Ends the player's pause; while a screen over the board still holds one, the game resumes when it lets go.</summary>
    public void resumeGame()
    {
        pausedByPlayer = false;
        if (pauseHolders.Count > 0) return;
        leavePause();
    }

    // ---- pauses held by screens over the board (the shop, the checkout) --------------------------

    /// <summary>Whoever holds a pause keeps the game paused, by the same pause as the gear's, until the last one lets go.</summary>
    private readonly HashSet<object> pauseHolders = new(ReferenceEqualityComparer.Instance);
    /// <summary>The player paused the game himself: letting go of a held pause must not end that one.</summary>
    private bool pausedByPlayer;

    public bool isPauseHeld => pauseHolders.Count > 0;

    public bool isPausedByPlayer => pausedByPlayer;

    /// <summary>Pauses the game for <paramref name="holder"/>; a holder counts once however often it asks.</summary>
    public void holdPause(object holder)
    {
        if (!pauseHolders.Add(holder) || pauseHolders.Count > 1) return;
        // Already paused (the gear's popup, the continuation question): that pause goes on, nothing to announce.
        if (gameState == GameState.Paused) return;
        enterPause();
        EventManager.TriggerEvent(GameEvent.GAME_PAUSED);
    }

    /// <summary>The holder lets go; the game resumes when no holder is left and the player has not paused it himself.</summary>
    public void releasePause(object holder)
    {
        if (!pauseHolders.Remove(holder) || pauseHolders.Count > 0 || pausedByPlayer) return;
        // Something else moved the game on meanwhile (a game over, a new game being set up): nothing to resume.
        if (gameState != GameState.Paused) return;
        leavePause();
    }

    private void enterPause()
    {
        if (gameState != GameState.Paused) stateBeforePause = gameState;
        gameState = GameState.Paused;
    }

    private void leavePause()
    {
        gameState = stateBeforePause == GameState.Ended ? GameState.Ended : GameState.ReadyMatching;
        stateBeforePause = GameState.ReadyMatching;
        EventManager.TriggerEvent(GameEvent.GAME_RESUMED);
        if (levelCompletionHeld)
        {
            levelCompletionHeld = false;
            completeLevel();
        }
        else if (levelUpHeld)
        {
            levelUpHeld = false;
            levelUp();
        }
    }

    /// <summary>A new game was asked for: the board on screen is given up and never saved again.</summary>
    public bool isNewGameRequested { get; private set; }

    /// <summary>
    /// The moment a new game is asked for (before any ad or closing popup): the saved game goes, the board
    /// stops and everything still pending on it is dropped.
    /// </summary>
    public void abandonCurrentGame()
    {
        isNewGameRequested = true;
        gameState = GameState.Ended;
        boardGeneration++;
        cellsInFlight.Clear();
        levelCompletionHeld = false;
        levelUpHeld = false;
        nextLevelPending = false;
        LevelHelper.clearSavedLevel();
    }

    public void startNewGame()
    {
        abandonCurrentGame();
        returnAllCellsToPool();
        hideBoard(NEW_GAME_FADE_DURATION);
        Tw.DelayedCall(NEW_GAME_FADE_DURATION, () =>
        {
            internalInitNewGame();
            fadeInBoard();
        }, realTime: true).SetTarget(GameObject);
    }

    public void internalInitNewGame()
    {
        shrinkDirection = ShrinkDirection.None;
        initLevel(1);
        initBoard();
        EventManager.TriggerEvent(GameEvent.ON_NEW_GAME_STARTED);
    }

    public void setReadyMatching()
    {
        gameState = GameState.ReadyMatching;
        checkForNoMatchable();
    }

    public void setMetaFeaturing() => gameState = GameState.Animating;

    public void resetMetaFeaturing() => checkCellLeft();

    public void addToTimeleft(float amount) => timeleft = Math.Min(timeleft + amount, levelInfo.duration);
}
