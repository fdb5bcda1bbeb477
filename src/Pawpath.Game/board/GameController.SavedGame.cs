using System.Globalization;
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

public partial class GameController
{
    public const float RESTORE_QUESTION_DELAY = 0.5f;
    public const string TEXT_CONTINUE_TITLE = "Continue?";
    public const string TEXT_CONTINUE_CONTENT = "Continue playing the last game?";
    public const string TEXT_CONTINUE_NO = "No, Thanks";
    public const string TEXT_CONTINUE_YES = "Sure";
    /// <summary>In the question's detail line for a game saved as its time ran out.</summary>
    public const string TEXT_CONTINUE_TIME_UP = "time is up";
    public const string TEXT_RESTORE_FAILED = "The saved game could not be restored.";

    // On a desktop this also comes when the window closes: the engine sends focus lost before shutting down.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) saveLevel();
    }

    /// <summary>Writes the game in progress to the preferences store; a fresh or finished game writes nothing.</summary>
    public void saveLevel()
    {
        // The board behind the question is a stand-in; writing it would replace the game being offered.
        if (isAskingToRestore || isNewGameRequested) return;
        // Cleared under the pause popup (Save & Quit): the won level is saved as the next one's start.
        if (isLevelEndHeldByPause()) advanceToNextLevelNow();
        // A pause taken after the level ended (time up, game over) holds a game that is over; a game
        // waiting on the more-time question is not over yet, and is saved at 0 with its revive used.
        var ended = gameState == GameState.Ended || (gameState == GameState.Paused && stateBeforePause == GameState.Ended);
        if (ended && !isAskingForMoreTime) return;
        if (level == 1 && cellLeft == boardSizeX * boardSizeY) return;

        var list = new List<CellSerializable?>(boardSizeX * boardSizeY);
        var anyTile = false;
        iterateCellMatrix((_, _, cell) =>
        {
            // A tile a rocket or a booster is flying at is as good as gone: saving it would leave its
            // kind with an odd count that the restore rightly refuses, losing the whole game.
            if (cell is null || isMarkedForRemoval(cell))
            {
                list.Add(null);
                return;
            }
            anyTile = true;
            list.Add(new CellSerializable { spriteId = cell.cellId });
        });
        if (!anyTile) return;

        var record = new LevelSerializable
        {
            level = level,
            shrinkDirection = (int)shrinkDirection,
            score = HighScoreMeta.instance?.score ?? 0,
            timeLeft = isAskingForMoreTime ? 0 : timeleft,
            skindId = SkinHelper.skinId,
            listCell = list,
            askedForMoreTime = askedForMoreTime,
        };
        var text = JsonHelper.encode(record);
        if (text is null) return;
        LevelHelper.saveLevel(text);
    }

    /// <summary>Once at scene start: shortly after, offers the saved game or just shows the new board.</summary>
    public void checkToRestoreSavedLevel()
    {
        Tw.DelayedCall(RESTORE_QUESTION_DELAY, askToRestoreSavedLevel, realTime: true).SetTarget(GameObject);
    }

    private void askToRestoreSavedLevel()
    {
        if (!LevelHelper.hasSavedLevel())
        {
            fadeInBoard();
            return;
        }
        pauseGame();
        isAskingToRestore = true;
        var listener = CanvasGlobal.showDialogTwoButton(TEXT_CONTINUE_TITLE, continueQuestionText(LevelHelper.getSavedLevel()), TEXT_CONTINUE_NO, TEXT_CONTINUE_YES);
        listener.button1Action = LevelHelper.clearSavedLevel;
        listener.button2Action = restoreSavedLevel;
        listener.onClosedCallback = onRestoreQuestionClosed;
        if (CanvasGlobal.instance?.isAlreadyShown<Dialog>(CanvasGlobal.ID_DIALOG_TWO_BUTTON) != true)
        {
            // Nobody can answer a question that never showed: play the new game, keep the save for next time.
            Log.Warning("The continuation question could not be shown; the saved game is kept.");
            onRestoreQuestionClosed();
        }
    }

    /// <summary>
    /// The question, with what the saved game holds under it: the HUD behind the dialog shows the fresh
    /// board, so without this line the player answers blind. A save the restore would refuse gets the plain question.
    /// </summary>
    internal static string continueQuestionText(string? savedText)
    {
        var saved = savedText is null ? null : JsonHelper.decode<LevelSerializable>(savedText);
        if (saved is null || checkSavedLevel(saved, SkinMeta.instance?.getSkin(saved.skindId)) is not null) return TEXT_CONTINUE_CONTENT;
        // The restore clamps the clock to the level's duration; show what it will bring back.
        var clock = Math.Min(saved.timeLeft, LevelHelper.getLevelDuration(saved.level));
        var left = clock <= 0 ? TEXT_CONTINUE_TIME_UP : UiDirectorLevel.timeText(clock) + " left";
        return string.Format(CultureInfo.InvariantCulture, "{0}\n<color=#C46622>Level {1} · Score {2} · {3}</color>",
            TEXT_CONTINUE_CONTENT, saved.level, RUtils.formatNumber(saved.score), left);
    }

    private void onRestoreQuestionClosed()
    {
        if (!isAskingToRestore) return;
        isAskingToRestore = false;
        resumeGame();
        fadeInBoard();
        // Saved while the player was asked for more time: that question comes back, with the clock at 0.
        if (restoredAtTimeUp)
        {
            restoredAtTimeUp = false;
            askForMoreTime();
        }
    }

    /// <summary>The restored game was saved at time-up; the question it was saved under is asked again.</summary>
    private bool restoredAtTimeUp;

    /// <summary>Rebuilds the saved board in place of the current one; a damaged save leaves the board as it is.</summary>
    public void restoreSavedLevel()
    {
        var text = LevelHelper.getSavedLevel();
        if (text is null) return;
        var saved = JsonHelper.decode<LevelSerializable>(text);
        if (saved is null)
        {
            refuseSavedLevel(text, "the text is not a saved game");
            return;
        }
        if (saved.listCell is null || !saved.listCell.Exists(c => c is not null))
        {
            Log.Error("restore refused: the saved game has no tile");
            refuseSavedLevel(text, "no tile");
            return;
        }
        var skin = SkinMeta.instance?.getSkin(saved.skindId);
        var problem = checkSavedLevel(saved, skin);
        if (problem is not null)
        {
            Log.Error("restore refused: " + problem);
            refuseSavedLevel(text, problem);
            return;
        }
        if (cellPooler is null)
        {
            Log.Error("restore refused: no tile pool");
            return;
        }

        var duration = LevelHelper.getLevelDuration(saved.level);
        var savedTime = saved.timeLeft;
        if (savedTime > duration)
        {
            // More time than the level ever gives is not worth refusing a whole game over.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "restore: clock {0} above the level's {1} s, clamped", savedTime, duration));
            savedTime = duration;
        }

        returnAllCellsToPool();
        lastTouchedCell = null;
        initLevel(saved.level);
        if (boardTransform is not null)
            boardTransform.LocalPosition = new Vector3(-(boardSizeX * 0.5f - 0.5f) * Cell.CELL_SIZE, (boardSizeY * 0.5f - 0.5f) * Cell.CELL_SIZE, 0);
        timeleft = savedTime;
        shrinkDirection = (ShrinkDirection)saved.shrinkDirection;
        // A revive once used stays used: a restart must not hand out a fresh one.
        askedForMoreTime = saved.askedForMoreTime;
        restoredAtTimeUp = savedTime <= 0;

        var rocketSprite = new CellSprite(ROCKET_CELL_ID, skin!.spriteRocket);
        cellLeft = 0;
        for (var i = 0; i < saved.listCell.Count; i++)
        {
            var entry = saved.listCell[i];
            if (entry is null) continue;
            var cell = pullCell();
            cell.setData(entry.spriteId == ROCKET_CELL_ID ? rocketSprite : skin.findKind(entry.spriteId)!);
            cellMatrix[i / boardSizeX, i % boardSizeX] = cell;
            cellLeft += 1;
        }
        Log.Info(string.Format("restore level = {0}, cellLeff = {1}", level, cellLeft));

        setCellPositionByMatrixData();
        isBuildingBoard = true;
        try { checkForNoMatchable(); }
        finally { isBuildingBoard = false; }
        EventManager.TriggerEvent(new OnLastGameRestoredEvent { score = saved.score });
    }

    /// <summary>A save that can never be played: kept aside, no longer offered, and the player told.</summary>
    private static void refuseSavedLevel(string text, string reason)
    {
        LevelHelper.setAsideSavedLevel(text, reason);
        CanvasGlobal.showToast(TEXT_RESTORE_FAILED);
    }

    /// <summary>Why a decoded save cannot be played, or null when it can. The save comes from outside: trust nothing.</summary>
    internal static string? checkSavedLevel(LevelSerializable saved, SkinAsset? skin)
    {
        if (saved.level < 1) return $"level {saved.level} is below 1";
        // Upper bounds that play can reach: a hand-edited number would overflow later and spoil the next save.
        if (saved.level > LevelHelper.MAX_LEVEL) return $"level {saved.level} is above {LevelHelper.MAX_LEVEL}";
        if (!Enum.IsDefined(typeof(ShrinkDirection), saved.shrinkDirection)) return $"unknown shrink direction {saved.shrinkDirection}";
        if (saved.score < 0) return $"negative score {saved.score}";
        var maxScore = LevelHelper.maxScoreDuring(saved.level);
        if (saved.score > maxScore) return $"score {saved.score} is above the {maxScore} play can reach by level {saved.level}";
        if (!float.IsFinite(saved.timeLeft)) return FormattableString.Invariant($"clock {saved.timeLeft} is not a number of seconds");
        if (saved.askedForMoreTime < 0 || saved.askedForMoreTime > MAX_ASK_FOR_MORE_TIME)
            return $"{saved.askedForMoreTime} revives used where a level has {MAX_ASK_FOR_MORE_TIME}";
        // At 0 only a game saved under the more-time question, whose revive was offered and so is used.
        if (saved.timeLeft < 0 || (saved.timeLeft == 0 && saved.askedForMoreTime < MAX_ASK_FOR_MORE_TIME))
            return FormattableString.Invariant($"clock {saved.timeLeft} has run out");

        var size = LevelHelper.getLevelInfo(saved.level).size;
        var places = size.row * size.col;
        var list = saved.listCell;
        if (list is null) return "no tile list";
        if (list.Count != places) return $"{list.Count} places for a {size.row} x {size.col} board of level {saved.level}";
        if (skin is null) return $"unknown skin {saved.skindId}";

        var counts = new Dictionary<int, int>();
        foreach (var entry in list)
        {
            if (entry is null) continue;
            var kind = entry.spriteId;
            if (kind != ROCKET_CELL_ID && skin.findKind(kind) is null) return $"kind {kind} is not in skin {skin.skinId}";
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
        }
        foreach (var (kind, count) in counts)
            if (count % 2 != 0) return $"kind {kind} appears {count} times; a board with an odd kind can never be cleared";
        return null;
    }
}
