/*
 * Tests how a level becomes a filled board: its size, the pairing of kinds, the rockets, the order
 * of random draws and the fallback for an unknown skin. SceneFixture wires up a controller, a
 * board container, a pool and skins without the full game scene. With the controller disabled a
 * test calls initLevel and then initBoard itself; with it enabled, stepping the engine starts a
 * game. IntRecorder collects event codes for comparison. The draw-order test replays the shared
 * generator from the same seed, so a change in the number or order of draws during setup makes it
 * fail.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>A game scene in miniature: controller, board container, tile pool and skins.</summary>
public sealed class SceneFixture
{
    public readonly GameController gc;
    public readonly GameObject board;
    public readonly ObjectPoolerInactive pool;
    public readonly SkinMeta skins;

    /// <summary>
    /// The root stays inactive until the skin, the pool and the board container are in place, so
    /// the controller is not active while those fields are unset. A null skin means the tiles of
    /// skin folder 1. runNewGame decides whether the controller is left enabled to start a game by
    /// itself.
    /// </summary>
    public SceneFixture(SkinAsset? skin = null, bool runNewGame = false)
    {
        var root = new GameObject("Game");
        root.SetActive(false);
        skins = root.AddComponent<SkinMeta>();
        skins.listSkin.Add(skin ?? SkinAsset.fromTilesFolder(1));
        var poolObject = new GameObject("CellPool", root);
        pool = poolObject.AddComponent<ObjectPoolerInactive>();
        pool.templateObject = new Template("Cell", parent =>
        {
            var go = new GameObject("Cell", parent);
            go.AddComponent<Cell>();
            return go;
        });
        gc = root.AddComponent<GameController>();
        board = new GameObject("Board", root);
        gc.boardTransform = board;
        gc.cellPooler = pool;
        root.SetActive(true);
        gc.Enabled = runNewGame;
    }

    /// <summary>
    /// Copies the board's kinds row by row, with -1 for an empty place, so that two boards can be
    /// compared by value after their scenes are gone.
    /// </summary>
    public int[,] kinds()
    {
        var k = new int[gc.boardSizeY, gc.boardSizeX];
        for (var r = 0; r < gc.boardSizeY; r++)
        for (var c = 0; c < gc.boardSizeX; c++) k[r, c] = gc.cellMatrix[r, c]?.cellId ?? -1;
        return k;
    }
}

[Collection("Game static state")]
public sealed class BoardSetupTests : GameTestBase
{
    /// <summary>
    /// Levels 0 and 40 lie outside the table and repeat the rows of levels 1 and 12.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Levels => new()
    {
        // level, rows, columns, duration, kinds, rockets
        { 0, 6, 5, 120, 6, 2 },
        { 1, 6, 5, 120, 6, 2 },
        { 2, 7, 6, 130, 7, 4 },
        { 3, 8, 7, 140, 8, 4 },
        { 4, 8, 8, 150, 9, 6 },
        { 5, 10, 8, 180, 10, 6 },
        { 6, 12, 8, 200, 12, 8 },
        { 7, 14, 8, 220, 14, 8 },
        { 8, 14, 8, 240, 16, 8 },
        { 9, 14, 8, 260, 18, 8 },
        { 10, 14, 8, 280, 22, 8 },
        { 11, 14, 8, 300, 28, 8 },
        { 12, 14, 8, 300, 30, 8 },
        { 40, 14, 8, 300, 30, 8 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void a_new_board_fills_the_grid_with_pairs(int level, int rows, int cols, int duration, int typeCount, int rockets)
    {
        var s = new SceneFixture();
        var gc = s.gc;
        var levelEvents = new IntRecorder();
        // The recorder has to listen before initLevel runs, since that call raises the level event
        // being checked.
        EventRegister.StartEventListener(levelEvents);
        gc.initLevel(level);
        gc.initBoard();

        Assert.Equal((rows, cols, duration, typeCount), (gc.boardSizeY, gc.boardSizeX, (int)gc.timeleft, gc.levelInfo.typeCount));
        Assert.Equal(new[] { GameEvent.LEVEL_CHANGED_EVENT }, levelEvents.codes);
        Assert.Equal(rows * cols, gc.cellLeft);
        var counts = new Dictionary<int, int>();
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < cols; c++)
        {
            var cell = gc.cellMatrix[r, c];
            Assert.NotNull(cell);
            Assert.True(cell!.GameObject.ActiveSelf);
            Assert.Same(s.board, cell.GameObject.Parent);
            Assert.Equal((r, c), (cell.row, cell.col));
            Assert.Equal(Cell.gridPosition(r, c), cell.GameObject.LocalPosition);
            counts[cell.cellId] = counts.GetValueOrDefault(cell.cellId) + 1;
        }
        // Tiles are removed in twos, so a kind with an odd count could never be cleared from the
        // board.
        Assert.All(counts, kv => Assert.True(kv.Value % 2 == 0, $"kind {kv.Key} occurs {kv.Value} times"));
        Assert.Equal(rockets, counts.GetValueOrDefault(GameController.ROCKET_CELL_ID));
        // Random draws may repeat a kind, so a board can hold fewer kinds than typeCount but not
        // more.
        Assert.InRange(counts.Keys.Count(k => k != GameController.ROCKET_CELL_ID), 1, typeCount);

        // The container is shifted by half the grid so that the board is centred. For 6 rows and 5
        // columns, x is -(2.5 - 0.5) * 111 = -222 and y is (3 - 0.5) * 111 = 277.5.
        var expectedCentre = new System.Numerics.Vector3(-(cols * 0.5f - 0.5f) * 111, (rows * 0.5f - 0.5f) * 111, 0);
        Assert.Equal(expectedCentre, s.board.LocalPosition);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.True(gc.checkForAnyMatchable(null, null));

        // Draw order is board order.
        var order = s.board.Children.Where(o => o.ActiveSelf).Select(o => o.GetComponent<Cell>()!).ToList();
        Assert.Equal(order.OrderBy(c => c.row * cols + c.col), order);
    }

    [Fact]
    public void the_same_seed_builds_the_same_first_board()
    {
        int[,] first;
        // The first host is disposed before the second is created, and the board is kept as plain
        // numbers, so the comparison does not depend on objects of the ended host.
        using (var e1 = new GameHost(new HeadlessBackend(), new GameHostOptions { Seed = 7 }))
        {
            var s = new SceneFixture(runNewGame: true);
            e1.Step();
            Assert.Equal(1, s.gc.level);
            first = s.kinds();
        }
        using var e2 = new GameHost(new HeadlessBackend(), new GameHostOptions { Seed = 7 });
        var again = new SceneFixture(runNewGame: true);
        e2.Step();
        Assert.Equal(first, again.kinds());
        // Level 1 has 6 rows of 5, so 30 filled places mean that two equal but empty boards cannot
        // pass.
        Assert.Equal(30, first.Cast<int>().Count(k => k >= 0));
    }

    /// <summary>
    /// The board comes from the shared generator in a fixed order: every rocket's place, then for each
    /// pair its kind, the first tile's place and the second's.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 11)]
    [InlineData(12, 3)]
    public void the_random_draws_come_in_board_setup_order(int level, int seed)
    {
        var s = new SceneFixture();
        var skin = s.skins.listSkin[0];
        Rng.Seed(seed);
        s.gc.initLevel(level);
        s.gc.initBoard();

        // Seeding again rewinds the generator to where setup began. From here the test makes the
        // same draws itself, so an added, missing or reordered call shifts the results that
        // follow.
        Rng.Seed(seed);
        var info = LevelHelper.getLevelInfo(level);
        var (rows, cols) = (info.size.row, info.size.col);
        var total = rows * cols;
        var expected = new int[rows, cols];
        var free = Enumerable.Range(0, total).ToList();
        // Draws an index into the list of places still free, not a board position, and removes it
        // so that a place is used once. With 5 columns, a free place of 13 becomes row 2, column
        // 3.
        void place(int kind)
        {
            var i = Rng.Range(0, free.Count);
            expected[free[i] / cols, free[i] % cols] = kind;
            free.RemoveAt(i);
        }
        // Rockets are about 8 % of the tiles, rounded in pairs so that their number stays even.
        // Level 1 gives 30 * 0.08 / 2 = 1.2, so one pair; level 4 gives 2.56, so three pairs;
        // level 12 gives 4.48, so four pairs.
        var rockets = 2 * (int)MathF.Round(total * 0.08f / 2f, MidpointRounding.AwayFromZero);
        for (var i = 0; i < rockets; i++) place(GameController.ROCKET_CELL_ID);
        var used = new List<int>();
        for (var p = 0; p < (total - rockets) / 2; p++)
        {
            int kind;
            // Until typeCount different kinds are in use, a kind is drawn from the whole skin, and
            // a repeat uses up a draw without lengthening the list. After that the draw is made
            // from the kinds in use.
            if (used.Count < info.typeCount)
            {
                kind = skin.listCellSprite[Rng.Range(0, skin.listCellSprite.Count)].id;
                if (!used.Contains(kind)) used.Add(kind);
            }
            else kind = used[Rng.Range(0, used.Count)];
            place(kind);
            place(kind);
        }

        // A board without any pair would have been reshuffled; these seeds give one at once.
        Assert.Equal(expected, s.kinds());
    }

    [Fact]
    public void a_skin_with_few_kinds_still_fills_the_board()
    {
        var skin = new SkinAsset { skinId = 1 };
        // Three kinds are far below the 30 that level 12 asks for, so setup has to go on repeating
        // them instead of waiting for new ones.
        for (var i = 1; i <= 3; i++) skin.listCellSprite.Add(new CellSprite(i, null));
        var s = new SceneFixture(skin);
        s.gc.initLevel(12);
        s.gc.initBoard();
        var kinds = s.kinds().Cast<int>().ToList();
        Assert.DoesNotContain(-1, kinds);
        Assert.Equal(new[] { 1, 2, 3 }, kinds.Where(k => k != GameController.ROCKET_CELL_ID).Distinct().Order());
    }

    [Fact]
    public void an_odd_grid_is_refused_and_left_empty()
    {
        var s = new SceneFixture();
        var errors = new List<string>();
        void onLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        // Log.Written is static, so the handler is removed in the finally block to keep it out of
        // later tests.
        Log.Written += onLog;
        try
        {
            s.gc.setBoard(new Cell?[3, 3]);
            // Paused is set beforehand as a marker: finding it unchanged shows that the refusal
            // came before initBoard moved the state to ReadyMatching.
            s.gc.gameState = GameState.Paused;
            s.gc.initBoard();
        }
        finally { Log.Written -= onLog; }
        Assert.Equal(new[] { "The total tile count MUST be EVEN, currently is 3 x 3" }, errors);
        Assert.All(s.gc.cellMatrix.Cast<Cell?>(), Assert.Null);
        Assert.Equal(GameState.Paused, s.gc.gameState);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(42, true)]
    [InlineData(-7, true)]
    public void a_stored_skin_id_that_names_no_skin_falls_back_to_skin_one_with_a_warning(int stored, bool fallsBack)
    {
        // The stored id has to be written before SkinHelper.init and the rig, so that both start
        // with it.
        PersistentPrefs.SetInt("skin_id", stored);
        SkinHelper.init();
        using var log = Log.Capture();
        var rig = new TurnRig(engine, startLevel: 2);

        // This 42 is level 2's 7 by 6 tiles and has nothing to do with the stored id of 42 in one
        // of the cases.
        Assert.Equal(42, rig.gc.cellLeft);
        Assert.All(rig.gc.cellMatrix.Cast<Cell?>(), c => Assert.NotNull(c));
        Assert.Equal(1, SkinHelper.skinId);
        Assert.Equal(fallsBack ? 1 : 0, log.OfLevel(LogLevel.Warning).Count(e => e.Message.Contains($"Skin {stored} is not one of this game's skins", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // The stored choice is left for a version that knows it; what this run saves names a skin it has.
        Assert.Equal(stored, PersistentPrefs.GetInt("skin_id", 0));
        rig.gc.saveLevel();
        Assert.Equal(1, JsonHelper.decode<LevelSerializable>(LevelHelper.getSavedLevel())!.skindId);

        engine.Advance(5f);
        Assert.True(rig.gc.isPlaying());
    }

    [Fact]
    public void skin_one_has_enough_kinds_for_every_level()
    {
        var skin = SkinAsset.fromTilesFolder(1);
        // 30 is the largest typeCount in the level table; a smaller skin would fill the last
        // levels with fewer kinds than they ask for.
        Assert.True(skin.listCellSprite.Count >= 30);
        Assert.Equal(skin.listCellSprite.Count, skin.listCellSprite.Select(k => k.id).Distinct().Count());
        // A normal kind that shared the rocket's id would be counted among the rockets.
        Assert.DoesNotContain(skin.listCellSprite, k => k.id == GameController.ROCKET_CELL_ID);
    }

    [Fact]
    public void level_table_clamps_to_its_ends()
    {
        Assert.Same(LevelHelper.getLevelInfo(1), LevelHelper.getLevelInfo(0));
        Assert.Same(LevelHelper.getLevelInfo(12), LevelHelper.getLevelInfo(40));
        Assert.Equal(300, LevelHelper.getLevelDuration(99));
        // Index 13 with 5 columns is row 13 / 5 = 2 and column 13 % 5 = 3.
        var p = new PairRowCol(0, 0).fromMatrixIndex(13, 5);
        Assert.Equal("(2, 3)", p.ToString());
    }
}

/// <summary>
/// Keeps the codes in order of arrival, repeats included, so a test can compare the exact sequence
/// of events.
/// </summary>
public sealed class IntRecorder : EventListener<int>
{
    public readonly List<int> codes = new();
    public void OnEvent(int newEvent) => codes.Add(newEvent);
}
