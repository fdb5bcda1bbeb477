/*
 * Plays the first-start hint in the full game scene: the board dims, a matchable pair is pointed
 * at, and matching that pair or starting a new game lifts it all. Tests build the scene, run
 * frames to a moment counted from its start, tap tiles or boosters through real input, and then
 * look at the board's children and the hint's state. The scene has to be started before any timed
 * wait, because waits count from the start time it records. Around that timeline the tests also
 * cover the caption's place, the held level clock, and the session count that decides whether a
 * hint appears.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>The first-game hint in the real game scene on the headless engine.</summary>
[Collection("Game static state")]
public sealed class TutorialHintTests : GameTestBase
{
    private const float FRAME = 1f / 60f + 0.001f;

    private GameController gc = null!;
    /// <summary>
    /// Taken after the first frame, so the hint's delays are counted from when the components
    /// start, not from when the scene is built.
    /// </summary>
    private float sceneStart;

    /// <summary>Builds the game scene and runs its first frame, when its components start.</summary>
    private void startGame()
    {
        gc = GameScene.build(engine);
        engine.Step();
        sceneStart = engine.Time.Time;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since the scene started.</summary>
    private void runUntil(float seconds)
    {
        while (engine.Time.Time - sceneStart < seconds - 1e-4f) engine.Step();
    }

    /// <summary>
    /// Read from the controller at each use, so it follows a second scene started within the same
    /// test.
    /// </summary>
    private GameObject board => gc.boardTransform!;

    /// <summary>
    /// Searched again on each access, and null before the board dims or once the layer is
    /// destroyed. A test that needs the layer afterwards has to keep its own reference.
    /// </summary>
    private GameObject? dimLayer => board.Children.FirstOrDefault(c => c.Name == TutorialMeta.DIM_LAYER_NAME && c.IsAlive());

    /// <summary>
    /// Kept in child order, which the position check relies on: the finger for the pair's first
    /// tile comes before the one for its second.
    /// </summary>
    private List<GameObject> fingers => board.Children.Where(c => c.GetComponent<TutorialFinger>() is not null && c.IsAlive()).ToList();

    /// <summary>
    /// Aims at the tile's centre through the input system, so whatever holds taps above the tile
    /// can stop it; a blocked tap raises no error here.
    /// </summary>
    private void tap(Cell cell)
    {
        var screen = engine.Viewport.ToScreen(cell.GameObject.LocalToWorld(Vector2.Zero));
        backend.Input.PressAt(screen);
        engine.Step();
        backend.Input.ReleaseAt(screen);
        engine.Step();
    }

    /// <summary>
    /// Fills a new pair with the game's own search. On an unchanged board this gives the pair the
    /// hint points at, so tests can know it before it is shown.
    /// </summary>
    private Pair<Cell, Cell> searchedPair()
    {
        var pair = new Pair<Cell, Cell>();
        Assert.True(gc.checkForAnyMatchable(pair, null));
        return pair;
    }

    /// <summary>
    /// The callback passes over empty cells and both tiles of the pair. If nothing else were left
    /// the result would be null despite its type, so this needs a board with more than the pair.
    /// </summary>
    private Cell someTileOutside(Pair<Cell, Cell> pair)
    {
        Cell? found = null;
        gc.iterateCellMatrixBreakable(c =>
        {
            if (c is null || c == pair.value1 || c == pair.value2) return false;
            found = c;
            return true;
        });
        return found!;
    }

    [Fact]
    public void on_a_first_start_the_board_dims_then_the_searched_pair_is_pointed_at_and_its_match_lifts_the_hint()
    {
        startGame();
        // The count is already raised when the first frame is over; 1 marks a first start.
        Assert.Equal(1, GameSetting.sessionCount);

        runUntil(TutorialMeta.DIM_DELAY - 0.05f);
        Assert.Null(dimLayer);

        runUntil(TutorialMeta.DIM_DELAY + FRAME);
        var layer = dimLayer;
        Assert.NotNull(layer);
        // Later siblings are drawn on top, so as last child the layer covers every tile until the
        // hinted pair is lifted over it.
        Assert.Same(board.Children[^1], layer);
        Assert.Equal(new Vector2(2 * Device.matchedHeightWidth, 2 * Device.matchedHeightHeight), layer!.SizeDelta);
        var group = layer.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.Alpha, 0f, 0.15f);
        // Taps are held from the first frame of the fade, while the layer is still almost
        // invisible.
        Assert.True(group.BlocksRaycasts);

        // Half-way through its one-second fade; nothing points at the board yet.
        runUntil(TutorialMeta.DIM_DELAY + 0.5f);
        // A steady fade would stand near 0.5 here; the upper bound leaves room for one that starts
        // fast.
        Assert.InRange(group.Alpha, 0.5f, 0.9f);
        runUntil(TutorialMeta.DIM_DELAY + TutorialMeta.HINT_DELAY - 0.05f);
        var meta = TutorialMeta.instance!;
        // The hint object already exists while the board dims, but its pair and path stay empty
        // until the hint delay has passed too.
        Assert.Empty(fingers);
        Assert.Empty(meta.listLineForMatching);
        Assert.Null(meta.pairMatchableCell);

        runUntil(TutorialMeta.DIM_DELAY + TutorialMeta.HINT_DELAY + FRAME);
        Assert.Equal(1f, group.Alpha);
        // Running the search again is a fair check because no tile has changed since the hint made
        // its choice.
        var expected = searchedPair();
        var shown = meta.pairMatchableCell!;
        Assert.Same(expected.value1, shown.value1);
        Assert.Same(expected.value2, shown.value2);
        var layerIndex = layer.SiblingIndex;
        Assert.True(shown.value1.GameObject.SiblingIndex > layerIndex && shown.value2.GameObject.SiblingIndex > layerIndex,
            "the pair is drawn above the dim layer");
        var fingerPlaces = fingers.Select(f => f.LocalPosition).ToList();
        Assert.Equal(new[] { Cell.gridPosition(shown.value1.row, shown.value1.col), Cell.gridPosition(shown.value2.row, shown.value2.col) }, fingerPlaces);
        // A path with at most two bends has one to three straight pieces, each drawn by its own
        // line object.
        Assert.InRange(meta.listLineForMatching.Count, 1, 3);
        Assert.All(meta.listLineForMatching, l => Assert.True(l.ActiveInHierarchy && l.GetComponent<MatchingLine>() is not null));
        // A copy, because the lines have to be looked at after the match, when the hint may have
        // emptied its own list.
        var keptLines = meta.listLineForMatching.ToList();

        // Listening has to start before the taps, or the match event could be missed.
        var matched = new EventLog(engine);
        tap(shown.value1);
        tap(shown.value2);
        // The second tap only starts the animation; the match event follows some frames later,
        // hence the loop.
        Assert.Equal(GameState.Animating, gc.gameState);
        while (matched.count("matched") == 0) engine.Step();
        var matchedAt = engine.Time.Time;

        // The layer stops holding taps at once and the kept path goes back to its pool.
        Assert.False(group.BlocksRaycasts);
        Assert.All(keptLines, l => Assert.False(l.ActiveSelf));
        engine.Step();
        // One frame into the lift the layer is still mostly opaque, so it fades out instead of
        // vanishing.
        Assert.InRange(group.Alpha, 0.7f, 0.99f);

        while (dimLayer is not null) engine.Step();
        Assert.InRange(engine.Time.Time - matchedAt, TutorialMeta.LIFT_DURATION - FRAME, TutorialMeta.LIFT_DURATION + 2 * FRAME);
        Assert.Empty(fingers);
        Assert.False(shown.value1.isSelected || shown.value2.isSelected);
        // The hint object outlives its layer and goes after a further REMOVE_DELAY.
        Assert.NotNull(TutorialMeta.instance);
        engine.Advance(TutorialMeta.REMOVE_DELAY + FRAME);
        Assert.Null(TutorialMeta.instance);
    }

    [Fact]
    public void the_rule_shows_in_one_line_above_the_board_with_the_fingers_and_goes_with_the_hint()
    {
        startGame();
        runUntil(TutorialMeta.DIM_DELAY + TutorialMeta.HINT_DELAY - 0.05f);
        // The caption arrives with the fingers, not with the dimming.
        Assert.Null(TutorialMeta.instance!.caption);

        runUntil(TutorialMeta.DIM_DELAY + TutorialMeta.HINT_DELAY + 0.1f);
        var caption = TutorialMeta.instance!.caption!;
        Assert.Equal(TutorialMeta.TEXT_RULE, caption.Content);
        Assert.True(caption.GameObject.ActiveInHierarchy);
        // As a child of the layer, the caption goes when the layer goes.
        Assert.Same(dimLayer, caption.GameObject.Parent);
        Assert.False(caption.RaycastTarget);

        // Above every tile and below the HUD's score line, in canvas units whatever the board's scale.
        var box = WorldBox.of(caption.GameObject);
        // Measured in world units, so the width matches only if the board's scale has been
        // cancelled out; the last argument rounds to one decimal.
        Assert.Equal(TutorialMeta.CAPTION_SIZE.X, box.right - box.left, 1);
        gc.iterateCellMatrix((_, _, c) => { if (c is not null) Assert.False(box.overlaps(WorldBox.of(c.GameObject)), $"the caption covers the tile at {c.row},{c.col}"); });
        var scoreRow = WorldBox.of(gc.GameObject.Parent!.Find("Hud/ScoreRow")!);
        // World Y grows upwards, so staying below the score row means the caption's top is no
        // higher than the row's bottom.
        Assert.True(box.top <= scoreRow.bottom, $"the caption reaches into the HUD ({box.top} over {scoreRow.bottom})");
        // Recording has to be on before the frame that is drawn, or the list would lack the
        // caption.
        backend.Renderer.RecordTexts = true;
        engine.Step();
        Assert.Contains(TutorialMeta.TEXT_RULE, backend.Renderer.TextsDrawn);
        // Clear of the band over the top row, where the hinted path may run.
        var band = gc.boardTransform!.LocalToWorld(new Vector2(0, Cell.CELL_SIZE + MatchingLine.LINE_WIDTH / 2)).Y;
        Assert.True(box.bottom > band, $"the caption ({box.bottom}) sits in the band over the board ({band})");

        var hinted = TutorialMeta.instance.pairMatchableCell!;
        tap(hinted.value1);
        tap(hinted.value2);
        while (TutorialMeta.instance is not null) engine.Step();
        Assert.False(caption.IsAlive());
    }

    // The hint only ever lies over the first board of a first start (level 1): any new board lifts it.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(360, 640)]
    [InlineData(1024, 1024)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(640, 480)]
    [InlineData(1600, 600)]
    public void the_rule_stays_clear_of_the_hud_and_inside_the_window_in_portrait_and_landscape(int width, int height)
    {
        // The window has to have its size before the scene is built in it.
        openWindow(width, height);
        startGame();
        runUntil(TutorialMeta.DIM_DELAY + TutorialMeta.HINT_DELAY + 0.1f);
        var caption = TutorialMeta.instance!.caption!;
        var shown = WorldBox.of(caption.GameObject);
        var hud = gc.GameObject.Parent!.Find("Hud")!;
        foreach (var part in new[] { "UiDirectorLevel", "ScoreRow" })
            Assert.False(shown.overlaps(WorldBox.of(hud.Find(part)!)), $"the caption covers the HUD's {part} in a {width}x{height} window");
        // Two opposite corners are converted and then sorted by Y, so the check holds whichever
        // way screen Y runs. It covers the height of the window, not its width.
        var low = engine.Viewport.ToScreen(new Vector2(shown.left, shown.bottom));
        var high = engine.Viewport.ToScreen(new Vector2(shown.right, shown.top));
        Assert.InRange(Math.Min(low.Y, high.Y), 0, height);
        Assert.InRange(Math.Max(low.Y, high.Y), 0, height);
    }

    [Fact]
    public void while_the_dim_layer_is_up_only_the_hinted_pair_takes_taps()
    {
        startGame();
        // Searched before anything dims, so the tiles can be tapped while the hint has yet to show
        // them.
        var pair = searchedPair();
        var other = someTileOutside(pair);

        // Before the pair is shown even its tiles are held.
        runUntil(TutorialMeta.DIM_DELAY + 0.3f);
        tap(pair.value1);
        Assert.Null(gc.lastTouchedCell);

        runUntil(TutorialMeta.DIM_DELAY + TutorialMeta.HINT_DELAY + 0.2f);
        tap(other);
        Assert.Null(gc.lastTouchedCell);
        Assert.False(other.isSelected);

        tap(pair.value1);
        Assert.Same(pair.value1, gc.lastTouchedCell);
        // With one hinted tile already picked, a tap on another tile must neither replace it nor
        // start a match.
        tap(other);
        Assert.Same(pair.value1, gc.lastTouchedCell);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
    }

    [Theory]
    [InlineData(BoosterType.Shuffle)]
    [InlineData(BoosterType.Hint)]
    [InlineData(BoosterType.Rocket)]
    public void the_booster_bar_holds_its_taps_while_the_hint_is_up_and_takes_them_once_it_is_lifted(BoosterType type)
    {
        startGame();
        var stock = BoosterHelper.getBoosterCount(type);
        // With an empty stock the unchanged count below would prove nothing.
        Assert.True(stock > 0);
        // A snapshot of the tile ids as text, one character per cell, so any tile moved or removed
        // shows up as a difference.
        var board = BoardText.rowsOf(gc, c => (char)c.cellId);

        // Before the board dims too: a rocket still flying at the pair search could take a hinted tile.
        foreach (var at in new[] { 0.2f, TutorialMeta.DIM_DELAY + 0.3f, TutorialMeta.DIM_DELAY + TutorialMeta.HINT_DELAY + 0.2f })
        {
            // The advance at the end of the previous round may already have passed this time; then
            // no frame runs and the press comes a little later.
            runUntil(at);
            pressBooster(type);
            // Leaves time for a booster that did start to change the board or the stock before
            // both are compared.
            engine.Advance(1.5f);
            Assert.Equal(stock, BoosterHelper.getBoosterCount(type));
            Assert.Equal(board, BoardText.rowsOf(gc, c => (char)c.cellId));
        }
        var hinted = TutorialMeta.instance!.pairMatchableCell!;
        Assert.True(hinted.value1.IsAlive() && hinted.value2.IsAlive());

        tap(hinted.value1);
        tap(hinted.value2);
        while (TutorialMeta.instance is not null) engine.Step();
        // The hint is already gone here; the extra half second lets the board settle before the
        // press.
        engine.Advance(0.5f);
        pressBooster(type);
        Assert.Equal(stock - 1, BoosterHelper.getBoosterCount(type));
    }

    /// <summary>
    /// Presses the middle of the button through real input, so anything that holds the bar's taps
    /// also stops this.
    /// </summary>
    private void pressBooster(BoosterType type)
    {
        var button = BoosterMeta.instance!.buttonOf(type)!;
        var screen = engine.Viewport.ToScreen(button.GameObject.LocalToWorld(Vector2.Zero));
        backend.Input.PressAt(screen);
        engine.Step();
        backend.Input.ReleaseAt(screen);
        engine.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_new_game_while_the_hint_is_up_lifts_it_and_the_new_board_takes_taps(bool fromGameOver)
    {
        startGame();
        runUntil(TutorialMeta.DIM_DELAY + TutorialMeta.HINT_DELAY + 0.2f);
        Assert.True(TutorialMeta.instance!.isShowingHint);
        var cache = CanvasGlobal.instance!.GOCache;
        if (fromGameOver)
        {
            // Running out of time opens the game-over popup; the wait lets it finish opening
            // before its button handler is called directly.
            gc.onTimeUp();
            engine.Advance(0.7f);
            cache[nameof(PopupGameOver)].GetComponent<PopupGameOver>()!.onClickButtonNewGame();
        }
        else
        {
            gc.pauseGame();
            Assert.NotNull(CanvasGlobal.showPopupGamePaused());
            engine.Advance(0.7f);
            cache[nameof(PopupGamePaused)].GetComponent<PopupGamePaused>()!.onClickButtonNewGame();
            // A new game from the pause popup asks for confirmation first, so this way has one
            // dialog more, whose right button accepts.
            engine.Advance(0.7f);
            cache[CanvasGlobal.ID_DIALOG_TWO_BUTTON].GetComponent<Dialog>()!.onClickButtonRight();
        }
        // The popup's close, then the new board's fade-in.
        engine.Advance(2f);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.Null(dimLayer);
        Assert.Empty(fingers);
        Assert.Null(TutorialMeta.instance);
        Assert.False(gc.isClockHeld);

        // The new board needs a new search, since the pair found earlier belonged to the old one.
        var cell = someTileOutside(searchedPair());
        tap(cell);
        Assert.Same(cell, gc.lastTouchedCell);
        var stock = BoosterHelper.getBoosterCount(BoosterType.Shuffle);
        pressBooster(BoosterType.Shuffle);
        Assert.Equal(stock - 1, BoosterHelper.getBoosterCount(BoosterType.Shuffle));
    }

    [Fact]
    public void the_level_clock_stands_still_while_the_hint_is_up_and_runs_once_its_pair_is_matched()
    {
        startGame();
        var full = gc.levelInfo.duration;
        // Forty seconds without a match would show plainly on a running clock, so the time left is
        // compared exactly.
        runUntil(40f);
        Assert.Equal(full, gc.timeleft);
        Assert.True(gc.isClockHeld);

        var hinted = TutorialMeta.instance!.pairMatchableCell!;
        var matched = new EventLog(engine);
        tap(hinted.value1);
        tap(hinted.value2);
        while (matched.count("matched") == 0) engine.Step();
        // The clock is still full when the match event arrives, so the pair's own animation costs
        // the player no time.
        Assert.Equal(full, gc.timeleft);
        Assert.False(gc.isClockHeld);
        var matchedAt = engine.Time.Time;
        engine.Advance(1f);
        // From the match on, time left falls by exactly the game time passed, about one second
        // here, compared to one decimal.
        Assert.Equal(full - (engine.Time.Time - matchedAt), gc.timeleft, 1);
    }

    [Fact]
    public void a_later_start_shows_no_hint_and_the_board_takes_taps()
    {
        // Stands for one earlier start and has to be stored before the scene is built, which
        // raises the count to 2.
        PersistentPrefs.SetInt(GameSetting.KEY_SESSION_COUNT, 1);
        startGame();
        Assert.Equal(2, GameSetting.sessionCount);

        runUntil(3f);
        Assert.Null(TutorialMeta.instance);
        Assert.Null(dimLayer);
        Assert.Empty(fingers);
        var cell = someTileOutside(searchedPair());
        tap(cell);
        Assert.Same(cell, gc.lastTouchedCell);
    }

    [Fact]
    public void a_first_run_closed_before_any_match_counts_so_the_next_start_shows_no_hint()
    {
        using var folder = new TempDataFolder();
        Preferences.Open(folder.path);
        startGame();
        // Stops with the board dimmed and nothing matched, so the count has to be saved without
        // waiting for a match or the end of the hint.
        runUntil(TutorialMeta.DIM_DELAY + 0.2f);
        Assert.NotNull(dimLayer);

        // The app ends here: what was not saved is gone.
        openWindow(backend.Window.Width, backend.Window.Height);
        Preferences.Open(folder.path);
        startGame();
        // The value is 2 only if the first start's count had reached the disk; a lost count would
        // give 1 and bring the hint back.
        Assert.Equal(2, GameSetting.sessionCount);
        runUntil(3f);
        Assert.Null(TutorialMeta.instance);
        Assert.Null(dimLayer);
        Preferences.Reset();
    }
}
