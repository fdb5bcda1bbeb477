// A level's board: its number, the dealt tiles, the grid's helpers, its showing, and a new game.
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

public partial class GameController
{
    /// <summary>The board a new game would have reached at <paramref name="target"/>, direction included.</summary>
    public void jumpToLevel(int target)
    {
        returnAllCellsToPool();
        shrinkDirection = (ShrinkDirection)((Math.Max(1, target) - 1) % 10);
        initLevel(target);
        initBoard();
    }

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
        isAskingForMoreTime = false;
        isGameOverRecorded = false;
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
}
