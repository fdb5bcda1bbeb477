// Holds on the level's clock, and the pause: the player's own and those held by screens over the board.
using Pawpath.Engine;
using Quillmar;

public partial class GameController
{
    public bool isClockHeld => clockHolders.Count > 0;

    public void holdClock(object holder) => clockHolders.Add(holder);

    public void releaseClock(object holder) => clockHolders.Remove(holder);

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

    // ---- the board covered under the pause popup -------------------------------------------------

    /// <summary>Whoever covers the board keeps its tiles out of sight (and out of reach) until the last one lets go.</summary>
    private readonly HashSet<object> boardCovers = new(ReferenceEqualityComparer.Instance);
    private List<CanvasGroup>? coverGroups;

    public bool isBoardCovered => boardCovers.Count > 0;

    /// <summary>
    /// Hides the tiles and the lines drawn between them, not the board's backdrop: a paused timed game must
    /// not be a free look at the board. Groups of their own on those layers, so the board's fades and every
    /// tile come back as they were.
    /// </summary>
    public void coverBoard(object holder)
    {
        if (boardCovers.Add(holder)) applyBoardCover();
    }

    public void uncoverBoard(object holder)
    {
        if (boardCovers.Remove(holder)) applyBoardCover();
    }

    private void applyBoardCover()
    {
        if (coverGroups is null)
        {
            coverGroups = new List<CanvasGroup>();
            foreach (var layer in new[] { boardTransform, (lineBuilder as Component)?.GameObject })
                if (layer.IsAlive()) coverGroups.Add(layer!.AddComponent<CanvasGroup>());
        }
        var covered = boardCovers.Count > 0;
        foreach (var group in coverGroups)
        {
            if (!group.IsAlive()) continue;
            group.Alpha = covered ? 0 : 1;
            group.BlocksRaycasts = !covered;
            group.Interactable = !covered;
        }
    }
}
