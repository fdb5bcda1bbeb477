// Taps, the pair they match, the tiles taken off the board, and the level's end: cleared, out of time or over.
using System.Collections;
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

public partial class GameController
{
    public bool isReadyMatching() => gameState == GameState.ReadyMatching;

    public bool isPlaying() => gameState == GameState.ReadyMatching || gameState == GameState.Animating;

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

    /// <summary>
    /// All tiles of one kind, chosen in proportion to how many tiles it has, in board order. Tiles already
    /// in flight are as good as gone: taking one again would leave its kind with an odd tile out.
    /// </summary>
    public List<Cell> getListCellOfRandomKind()
    {
        var k = Rng.Range(0, cellLeft - cellsInFlight.Count);
        var index = 0;
        Cell? chosen = null;
        foreach (var cell in cellMatrix)
        {
            if (cell is null || isInFlight(cell)) continue;
            if (index++ == k)
            {
                chosen = cell;
                break;
            }
        }
        if (chosen is null) return new List<Cell>();
        var kind = chosen.cellId;
        return CollectionX.filter(cellMatrix, x => x is not null && x.cellId == kind && !isInFlight(x))!;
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

    public void onTimeUp()
    {
        gameState = GameState.Ended;
        if (askedForMoreTime >= MAX_ASK_FOR_MORE_TIME || !AdManager.isRewardedAdReady())
        {
            gameOver();
            return;
        }
        askedForMoreTime += 1;
        askForMoreTime();
    }

    /// <summary>
    /// True while the more-time question is up: the level has ended, but the game is not over and is saved
    /// as it stands (at 0), so quitting now never brings back an older save with time on its clock.
    /// </summary>
    public bool isAskingForMoreTime { get; private set; }

    /// <summary>The more-time question; the level's revive is already counted as used.</summary>
    private void askForMoreTime()
    {
        gameState = GameState.Ended;
        timeleft = 0;
        var popup = CanvasGlobal.showPopupRevive();
        if (popup is null)
        {
            // Without the popup the revive can never be earned.
            gameOver();
            return;
        }
        isAskingForMoreTime = true;
        popup.setReviveCallback(revive).setReviveCancelledCallback(gameOver);
        // The save before time ran out still has time left on it: from now on the game on disk is this one.
        saveLevel();
    }

    internal void revive()
    {
        isAskingForMoreTime = false;
        gameState = GameState.ReadyMatching;
        timeleft += REVIVE_TIME;
        // The last pair left while the popup was up: an empty board would otherwise wait for nothing.
        if (cellLeft <= 0) checkCellLeft();
    }

    public void gameOver()
    {
        isAskingForMoreTime = false;
        gameState = GameState.Ended;
        // Entered before the popup opens, which shows the table with this game marked; once per game.
        if (!isGameOverRecorded) HighScoreTableHelper.record(HighScoreMeta.instance?.score ?? 0, level);
        isGameOverRecorded = true;
        CanvasGlobal.showPopupGameOver();
        LevelHelper.clearSavedLevel();
        EventManager.TriggerEvent(GameEvent.ON_GAME_OVER);
    }

    /// <summary>This board's game is in the high-score table already; a new level or game clears it.</summary>
    private bool isGameOverRecorded;

    public void setReadyMatching()
    {
        gameState = GameState.ReadyMatching;
        checkForNoMatchable();
    }

    public void setMetaFeaturing() => gameState = GameState.Animating;

    public void resetMetaFeaturing() => checkCellLeft();

    public void addToTimeleft(float amount) => timeleft = Math.Min(timeleft + amount, levelInfo.duration);
}
