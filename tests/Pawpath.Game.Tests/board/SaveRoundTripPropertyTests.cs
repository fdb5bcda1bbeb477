/*
 * Drives seeded random play through the real scene and checks each save it provokes against
 * checkSavedLevel. The single test runs the batches; playBatch builds one rig per batch, and
 * playGame starts a game, then alternates a random action with a random wait. checkSave is the
 * heart of it: it provokes a save, validates the text and sometimes restores it into the same
 * game, which play then continues from. One Tally is passed through all of it, and its counts are
 * checked at the end, so that a run which never reached the hard situations fails.
 */
using System.Diagnostics;
using Pawpath.Engine;
using Quillmar;
using Xunit.Abstractions;

namespace Pawpath.Game.Tests.SavedGame;

/// <summary>
/// Plays random games on the real scene (taps, rocket pairs, every booster, pauses, new games, time-ups and
/// focus losses at random moments on the manual clock) and holds every save the game writes to its own
/// restore: each one must pass the restore's checks, and some are restored into the running game.
/// </summary>
[Collection("Game static state")]
public sealed class SaveRoundTripPropertyTests : GameTestBase
{
    /// <summary>
    /// Must be the key the game saves under, because checkSave deletes it to tell a new write from
    /// an old one.
    /// </summary>
    private const string KEY = "level_serialized";
    /// <summary>
    /// Eight batches of 250 make 2000 games, each with at most 24 actions.
    /// </summary>
    private const int BATCHES = 8;
    private const int GAMES_PER_BATCH = 250;
    private const int ACTIONS_PER_GAME = 24;

    private readonly ITestOutputHelper output;

    public SaveRoundTripPropertyTests(ITestOutputHelper output) => this.output = output;

    private static readonly BoosterType[] Boosters = { BoosterType.Rocket, BoosterType.Shuffle, BoosterType.Hint, BoosterType.Timer };

    /// <summary>
    /// Filled by one run and read once at the end. The save counts overlap: one save can have
    /// flights in the air and still be counted in saves and restoredIntoGame.
    /// </summary>
    private sealed class Tally
    {
        public int games;
        public int saves;
        public int restoredIntoGame;
        public int levelsCompleted;
        public int gameOvers;
        public int savesWithFlightsInAir;
        public int savesOfAHeldLevelEnd;
    }

    [Fact]
    public void every_save_written_in_random_games_is_accepted_by_the_restore()
    {
        var watch = Stopwatch.StartNew();
        var tally = new Tally();
        for (var batch = 0; batch < BATCHES; batch++) playBatch(batch, tally);
        watch.Stop();
        output.WriteLine($"{tally.games} games, {tally.saves} saves written and accepted by the restore, {tally.restoredIntoGame} of them restored into the running game; "
            + $"{tally.savesWithFlightsInAir} saved with flights in the air, {tally.savesOfAHeldLevelEnd} while a pause held a cleared board; "
            + $"{tally.levelsCompleted} levels completed, {tally.gameOvers} game overs; {watch.Elapsed.TotalSeconds:F1} s");

        // A game that ends early by game over still counts; one that throws never reaches the
        // counter, since its exception ends the test.
        Assert.Equal(BATCHES * GAMES_PER_BATCH, tally.games);
        // The random play must reach the situations it is meant to cover.
        Assert.True(tally.saves > tally.games, $"only {tally.saves} saves");
        // The lower bounds here guard the test itself. If a change to the action odds makes a
        // situation rare, it fails here instead of passing without having tried it.
        Assert.True(tally.restoredIntoGame > 100, $"only {tally.restoredIntoGame} restores");
        Assert.True(tally.savesWithFlightsInAir > 50, $"only {tally.savesWithFlightsInAir} saves with flights in the air");
        Assert.True(tally.savesOfAHeldLevelEnd > 5, $"only {tally.savesOfAHeldLevelEnd} saves of a held level end");
        Assert.True(tally.levelsCompleted > 100, $"only {tally.levelsCompleted} levels completed");
        Assert.True(tally.gameOvers > 20, $"only {tally.gameOvers} game overs");
    }

    private void playBatch(int batch, Tally tally)
    {
        if (batch > 0) openWindow(540, 960);
        RatingHelper.setRated();
        var rig = new BoosterRig(engine);
        // The fixed seed makes a failure repeatable: batch 3 always plays with 1003. The games of
        // a batch share the generator, so replaying game 17 needs the games before it as well, and
        // an added or removed draw changes everything after it.
        var random = new Random(1000 + batch);
        var trail = new List<string>();
        for (var game = 0; game < GAMES_PER_BATCH; game++)
        {
            trail.Clear();
            try
            {
                playGame(rig, random, trail, tally);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The seed alone does not show what went wrong, so the batch, the game and up to
                // 60 last steps go into the message, with the first exception kept inside.
                throw new Exception($"batch {batch}, game {game}; last steps: {string.Join(" | ", trail.TakeLast(60))}", ex);
            }
            tally.games++;
        }
    }

    private void playGame(BoosterRig rig, Random random, List<string> trail, Tally tally)
    {
        var gc = rig.gc;
        startGame(rig, random, trail);
        // Fifty is more than the 24 actions can use, so a booster never runs out during a game.
        foreach (var type in Boosters) BoosterHelper.setBoosterCount(type, 50);

        for (var step = 0; step < ACTIONS_PER_GAME; step++)
        {
            // Looked at before each action, because the clock may have run out during the last
            // wait and the popup then covers the board.
            if (closeGameOver(rig, trail))
            {
                tally.gameOvers++;
                return;
            }
            // The roll splits into 34% pair, 6% any tile, 12% booster, 7% pause, 13% resume, 18%
            // save, 1% clock nearly out and 1% new game. The remaining 8%, rolls 92 to 99, only
            // wait.
            var roll = random.Next(100);
            if (roll < 34) tapPair(rig, random, trail, rocketsFirst: random.Next(3) == 0);
            else if (roll < 40) tapAny(rig, random, trail);
            else if (roll < 52)
            {
                var type = Boosters[random.Next(Boosters.Length)];
                trail.Add("booster " + type);
                // Called whatever the game state is, so boosters are also pressed during pauses
                // and animations.
                rig.meta.onClickButtonBooster(type);
            }
            else if (roll < 59)
            {
                trail.Add("pause");
                gc.pauseGame();
            }
            else if (roll < 72)
            {
                trail.Add("resume");
                if (gc.gameState == GameState.Paused) gc.resumeGame();
            }
            else if (roll < 90) checkSave(rig, random, trail, tally, focusLoss: random.Next(4) != 0);
            else if (roll < 91)
            {
                trail.Add("clock nearly out");
                // The argument is a difference: at 97.6 s it adds -97.3 and leaves 0.3 s, so a
                // time-up follows soon if play goes on.
                gc.addToTimeleft(0.3f - gc.timeleft);
            }
            else if (roll < 92)
            {
                trail.Add("new game");
                gc.startNewGame();
            }
            // Three waits in four are under 0.5 s, so the next action often lands inside an
            // animation; the others last 0.6 to 2.6 s and let things finish.
            var wait = random.Next(4) == 0 ? 0.6f + (float)random.NextDouble() * 2f : (float)random.NextDouble() * 0.5f;
            trail.Add($"[{gc.gameState} L{gc.level} {gc.cellLeft} left] wait {wait:F2}");
            assertNoStrayTile(gc, trail);
            // Read after the action, so that a level changed by a restore or a new game is not
            // counted as completed.
            var levelBefore = gc.level;
            engine.Advance(wait, 1f / 30f);
            if (gc.level > levelBefore) tally.levelsCompleted++;
        }
        // A last look: what the player leaves the game with.
        checkSave(rig, random, trail, tally, focusLoss: true);
    }

    private void startGame(BoosterRig rig, Random random, List<string> trail)
    {
        var gc = rig.gc;
        // The game before may have ended its actions while paused, so the pause is lifted before a
        // new game is asked for.
        if (gc.gameState == GameState.Paused) gc.resumeGame();
        gc.startNewGame();
        engine.Advance(0.6f, 1f / 30f);
        // One game in three starts anywhere from level 1 to 12, the others from 1 to 3; the upper
        // bound of Next is not included.
        var level = random.Next(3) == 0 ? random.Next(1, 13) : random.Next(1, 4);
        if (level > 1) gc.jumpToLevel(level);
        gc.fadeInBoard();
        engine.Advance(0.5f, 1f / 30f);
        // Most games start thinned to a few kinds, so that boards get cleared within a short game.
        if (random.Next(3) != 0) thin(gc, keepKinds: random.Next(1, 4));
        trail.Add($"level {gc.level}, {gc.cellLeft} tiles");
    }

    /// <summary>Takes every tile of all but a few kinds off the board, as a rocket booster would.</summary>
    private static void thin(GameController gc, int keepKinds)
    {
        var kinds = new List<int>();
        // Kinds are listed in the order the grid is walked, and the first keepKinds of them stay.
        // Whole kinds go, so no kind is left with an odd count.
        gc.iterateCellMatrix((_, _, c) => { if (c is not null && !kinds.Contains(c.cellId)) kinds.Add(c.cellId); });
        var keep = kinds.Take(keepKinds).ToHashSet();
        for (var r = 0; r < gc.boardSizeY; r++)
        for (var c = 0; c < gc.boardSizeX; c++)
            if (gc.cellMatrix[r, c] is { } cell && !keep.Contains(cell.cellId))
            {
                gc.returnCellToPool(new[] { cell });
                gc.cellMatrix[r, c] = null;
            }
        // The matrix was edited in place, so it is handed to setBoard again before the check for a
        // matchable pair runs on the thinned board.
        gc.setBoard(gc.cellMatrix);
        gc.checkForNoMatchable();
    }

    /// <summary>Every tile showing on the board is in the grid, or on its way out.</summary>
    private static void assertNoStrayTile(GameController gc, List<string> trail)
    {
        var board = gc.boardTransform!;
        for (var i = 0; i < board.ChildCount; i++)
        {
            var cell = board.GetChild(i).GetComponent<Cell>();
            // Children without a Cell, hidden tiles and tiles already marked Destroyed are allowed
            // to be outside the grid.
            if (cell is null || !cell.GameObject.ActiveSelf || cell.cellState == CellState.Destroyed) continue;
            // The range tests come first, so a tile with a row or column off the board gives false
            // instead of an index error.
            var inGrid = cell.row >= 0 && cell.row < gc.boardSizeY && cell.col >= 0 && cell.col < gc.boardSizeX && gc.cellMatrix[cell.row, cell.col] == cell;
            Assert.True(inGrid, $"a tile ({cell.row},{cell.col}) kind {cell.cellId} shows on the board but is not in the grid");
        }
    }

    private static List<Cell> tiles(GameController gc)
    {
        var list = new List<Cell>();
        // Tiles that are busy or waiting for removal are left out, as a tap on them could not
        // begin a pair.
        gc.iterateCellMatrix((_, _, c) => { if (c is not null && c.isAvailable() && !gc.isMarkedForRemoval(c)) list.Add(c); });
        return list;
    }

    private void tapPair(BoosterRig rig, Random random, List<string> trail, bool rocketsFirst)
    {
        var gc = rig.gc;
        var list = tiles(gc).OrderBy(_ => random.Next()).ToList();
        // The sort is stable, so rockets move to the front while the random order within both
        // groups stays.
        if (rocketsFirst) list = list.OrderByDescending(c => c.cellId == GameController.ROCKET_CELL_ID).ToList();
        foreach (var a in list)
        foreach (var b in list)
        {
            // Both loops walk the same list, so a tile meets itself and must be skipped. The first
            // connecting pair in the shuffled order is taken.
            if (a == b || a.cellId != b.cellId || !gc.checkMatching(a, b, null)) continue;
            trail.Add($"tap pair {a.cellId} ({a.row},{a.col})-({b.row},{b.col})");
            rig.turn.tap(a);
            rig.turn.tap(b);
            return;
        }
        trail.Add("no pair to tap");
    }

    private void tapAny(BoosterRig rig, Random random, List<string> trail)
    {
        var list = tiles(rig.gc);
        if (list.Count == 0) return;
        var cell = list[random.Next(list.Count)];
        trail.Add($"tap ({cell.row},{cell.col})");
        rig.turn.tap(cell);
    }

    /// <summary>The game-over popup's own New Game button, as the player would press it.</summary>
    private bool closeGameOver(BoosterRig rig, List<string> trail)
    {
        var canvas = CanvasGlobal.instance!;
        if (!canvas.isAlreadyShown<PopupGameOver>()) return false;
        trail.Add("game over");
        var popup = canvas.GOCache[ResourceLoader.popupId<PopupGameOver>(null)].GetComponent<PopupGameOver>()!;
        engine.Advance(0.6f, 1f / 30f);
        popup.onClickButtonNewGame();
        engine.Advance(1.2f, 1f / 30f);
        // A popup still open here would be taken for a second game over by the next game.
        Assert.False(canvas.isAlreadyShown<PopupGameOver>());
        return true;
    }

    /// <summary>A focus loss (or Save &amp; Quit's save); whatever it writes must be accepted by the restore.</summary>
    private void checkSave(BoosterRig rig, Random random, List<string> trail, Tally tally, bool focusLoss)
    {
        var gc = rig.gc;
        // Must be read before the save is provoked; the flights are the children of both
        // transition drivers, the one of the boosters and the one of the game.
        var flightsInAir = rig.meta.rocketTransitionDriver!.GameObject.ChildCount + gc.rocketTransitionDriver!.GameObject.ChildCount > 0;
        var heldLevelEnd = gc.gameState == GameState.Paused && gc.cellLeft == 0;
        // Every write is seen, even one that writes the same text again.
        PersistentPrefs.DeleteKey(KEY);
        trail.Add(focusLoss ? "focus lost" : "save");
        if (focusLoss)
        {
            engine.SimulateFocus(false);
            // Focus is given back at once, so that play goes on normally after the save.
            engine.SimulateFocus(true);
        }
        else gc.saveLevel();
        var text = LevelHelper.getSavedLevel();
        // Writing nothing is a valid outcome in some states, and such a call is not counted as a
        // save.
        if (text is null) return;

        tally.saves++;
        if (flightsInAir) tally.savesWithFlightsInAir++;
        if (heldLevelEnd) tally.savesOfAHeldLevelEnd++;
        var saved = JsonHelper.decode<LevelSerializable>(text);
        Assert.NotNull(saved);
        var problem = GameController.checkSavedLevel(saved!, SkinMeta.instance!.getSkin(saved!.skindId));
        Assert.True(problem is null, $"the restore refuses a save the game wrote: {problem}\n{text}");

        // Two saves in three are only validated; restoring each one would keep putting the game
        // back to a settled board.
        if (random.Next(3) != 0) return;
        // Restore it into the running game, as the continuation question's "Sure" would.
        trail.Add("restore");
        using var log = Log.Capture();
        gc.pauseGame();
        gc.restoreSavedLevel();
        gc.resumeGame();
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(saved.level, gc.level);
        Assert.Equal(saved.score, HighScoreMeta.instance!.score);
        // The restore caps the clock at the time the level gives, so a larger saved value comes
        // back as that limit.
        Assert.Equal(Math.Min(saved.timeLeft, LevelHelper.getLevelDuration(saved.level)), gc.timeleft);
        // A board with no pair is reshuffled over the same places, so compare places and kinds apart.
        var places = new List<bool>();
        var kinds = new List<int>();
        gc.iterateCellMatrix((_, _, c) =>
        {
            places.Add(c is not null);
            if (c is not null) kinds.Add(c.cellId);
        });
        Assert.Equal(saved.listCell!.Select(c => c is not null), places);
        // Both sides are sorted, so 1,2,1,2 and 2,1,1,2 count as equal: a reshuffle may move kinds
        // but not add or lose any.
        Assert.Equal(saved.listCell!.Where(c => c is not null).Select(c => c!.spriteId).Order(), kinds.Order());
        Assert.Equal(kinds.Count, gc.cellLeft);
        tally.restoredIntoGame++;
    }
}
