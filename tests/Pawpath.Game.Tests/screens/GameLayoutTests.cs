using System.Numerics;
using Pawpath.Engine;

/// <summary>The game screen's arrangement for portrait and landscape windows.</summary>
[Collection("Game static state")]
public sealed class GameLayoutTests : GameTestBase
{
    private static GameLayoutPlan planFor(int width, int height) => GameLayout.plan(CanvasViewport.Compute(width, height).VisibleCanvas);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(500, 1200)]
    [InlineData(700, 900)]
    [InlineData(800, 800)]
    public void a_window_not_wider_than_tall_keeps_the_portrait_arrangement(int width, int height)
    {
        var plan = planFor(width, height);
        // The figures the scene was built with before landscape windows had their own arrangement.
        Assert.Equal(GameLayoutMode.Portrait, plan.mode);
        Assert.Equal(new Vector2(0, -20), plan.playAreaCentre);
        Assert.Equal(new Vector2(1024, 1360), plan.playAreaSize);
        Assert.Equal(new Vector2(0, -812), plan.barCentre);
        Assert.False(plan.barVertical);
        Assert.Equal(Vector2.Zero, plan.hudOffset);
        Assert.Equal(1f, plan.hudScale);
    }

    public static TheoryData<int, int, GameLayoutMode, float, float> Landscapes => new()
    {
        // window, arrangement, HUD scale, board centre x
        { 1280, 720, GameLayoutMode.LandscapeSide, 1f, 0 },
        { 1920, 1080, GameLayoutMode.LandscapeSide, 1f, 0 },
        // Centred, the HUD would be 636 wide: board and column move right into the room beyond the column.
        { 1000, 800, GameLayoutMode.LandscapeSide, 1072f / 1080, 436 },
        // The full 14 x 8 board and its band take the whole height here too, wider than the room right of centre.
        { 800, 600, GameLayoutMode.LandscapeSide, 1f, 406.73f },
        { 640, 480, GameLayoutMode.LandscapeSide, 1f, 406.73f },
        { 900, 800, GameLayoutMode.LandscapeTop, 1f, -112 },
        { 801, 800, GameLayoutMode.LandscapeTop, 1f, -112 },
    };

    [Theory]
    [MemberData(nameof(Landscapes))]
    public void a_landscape_window_stands_the_boosters_beside_the_board_and_everything_inside_the_window(int width, int height, GameLayoutMode mode, float hudScale, float boardX)
    {
        var visible = CanvasViewport.Compute(width, height).VisibleCanvas;
        var plan = GameLayout.plan(visible);
        Assert.Equal(mode, plan.mode);
        Assert.Equal(hudScale, plan.hudScale, 3);
        Assert.Equal(boardX, plan.playAreaCentre.X, 2);
        Assert.True(plan.barVertical);

        var playRight = plan.playAreaCentre.X + plan.playAreaSize.X / 2;
        var playLeft = plan.playAreaCentre.X - plan.playAreaSize.X / 2;
        var columnLeft = plan.barCentre.X - BoosterMeta.BAR_HEIGHT / 2;
        Assert.Equal(playRight + GameLayout.GAP, columnLeft, 2);
        Assert.True(plan.barCentre.X + BoosterMeta.BAR_HEIGHT / 2 <= visible.XMax, "the column leaves the window");
        Assert.True(playLeft >= visible.X, "the board leaves the window");
        Assert.Equal(plan.playAreaCentre.Y, plan.barCentre.Y, 2);

        // The HUD block, from its portrait children: level strip and score row.
        var stripTop = (GameLayout.hudTop + UiDirectorLevel.HUD_HEIGHT / 2) * plan.hudScale + plan.hudOffset.Y;
        var hudLeft = -UiDirectorLevel.HUD_WIDTH / 2 * plan.hudScale + plan.hudOffset.X;
        var hudRight = UiDirectorLevel.HUD_WIDTH / 2 * plan.hudScale + plan.hudOffset.X;
        var hudBottom = (GameLayout.scoreRowY - GameScene.SCORE_ROW_HEIGHT / 2) * plan.hudScale + plan.hudOffset.Y;
        Assert.Equal(CanvasViewport.DesignHeight / 2 - GameScene.HUD_TOP_MARGIN, stripTop, 2);
        Assert.True(hudLeft >= visible.X && hudRight <= visible.XMax, "the HUD leaves the window");
        var playTop = plan.playAreaCentre.Y + plan.playAreaSize.Y / 2;
        if (mode == GameLayoutMode.LandscapeSide)
        {
            Assert.Equal(playLeft - GameLayout.GAP, hudRight, 2);
            Assert.True(hudLeft >= visible.X + GameScene.PLAY_AREA_SIDE_MARGIN - 0.01f, "the HUD reaches into the window's margin");
            // Off the centre only as far as the room right of the column allows.
            if (plan.playAreaCentre.X != 0)
                Assert.True(plan.barCentre.X + BoosterMeta.BAR_HEIGHT / 2 <= visible.XMax - GameScene.PLAY_AREA_SIDE_MARGIN + 0.01f, "the column reaches into the window's margin");
            // The board has the whole height: a full 14 x 8 board is bigger than in any portrait window.
            Assert.Equal(1836f, plan.playAreaSize.Y, 2);
        }
        else
        {
            Assert.True(playTop < hudBottom, "the board runs into the HUD");
            Assert.Equal(0f, plan.hudOffset.X);
        }
    }

    public static TheoryData<int, int, int> WindowsAndLevels()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1366, 768) })
            for (var level = 1; level <= LevelHelper.listLevelInfo.Count; level++)
                data.Add(w, h, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndLevels))]
    public void a_wide_window_gives_every_level_s_board_the_whole_height_with_the_hud_and_the_column_against_it(int width, int height, int level)
    {
        var visible = CanvasViewport.Compute(width, height).VisibleCanvas;
        var size = LevelHelper.getLevelInfo(level).size;
        var content = BoardFitter.paddedSize(size.col, size.row);
        var plan = GameLayout.plan(visible, content);
        Assert.Equal(GameLayoutMode.LandscapeSide, plan.mode);
        Assert.Equal(1f, plan.hudScale);

        var band = plan.bandReserve;
        Assert.Equal(BoardFitter.BAND_OVERHANG, band);
        var scale = BoardFitter.fitScale(content + new Vector2(2 * band, 2 * band), plan.playAreaSize, plan.maxBoardScale);
        // All of the height between the margins, 1836 of the canvas' 1920, for the board and the band round
        // it where paths run, also for the small first boards; the board itself has more than 85 % of it.
        Assert.Equal(1836f, (content.Y + 2 * band) * scale, 1);
        Assert.True(content.Y * scale / visible.Height > 0.85f, $"the board has {content.Y * scale / visible.Height:P0} of the height");
        var boardLeft = plan.playAreaCentre.X - (content.X / 2 + band) * scale;
        var boardRight = plan.playAreaCentre.X + (content.X / 2 + band) * scale;
        var boardWidth = boardRight - boardLeft;
        var hudRight = UiDirectorLevel.HUD_WIDTH / 2 * plan.hudScale + plan.hudOffset.X;
        var hudLeft = -UiDirectorLevel.HUD_WIDTH / 2 * plan.hudScale + plan.hudOffset.X;
        Assert.Equal(boardLeft - GameLayout.GAP, hudRight, 1);
        Assert.Equal(boardRight + GameLayout.GAP, plan.barCentre.X - BoosterMeta.BAR_HEIGHT / 2, 1);
        Assert.True(hudLeft >= visible.X + GameScene.PLAY_AREA_SIDE_MARGIN - 0.01f, "the HUD leaves the window");
        Assert.True(plan.barCentre.X + BoosterMeta.BAR_HEIGHT / 2 <= visible.XMax - GameScene.PLAY_AREA_SIDE_MARGIN + 0.01f, "the column leaves the window");
        // The board keeps the window's middle whenever the HUD fits left of it.
        if (UiDirectorLevel.HUD_WIDTH + GameLayout.GAP + GameScene.PLAY_AREA_SIDE_MARGIN <= visible.Width / 2 - boardWidth / 2)
            Assert.Equal(0f, plan.playAreaCentre.X, 1);
        else
            Assert.Equal(visible.X + GameScene.PLAY_AREA_SIDE_MARGIN, hudLeft, 1);
    }

    [Fact]
    public void at_1280_by_720_the_first_level_fills_the_height_and_the_hud_stands_beside_it_in_the_scene()
    {
        openWindow(1280, 720);
        var rig = new TurnRig(engine);
        var fitter = engine.Scenes.ActiveScene.Find("Canvas/PlayArea/BoardRoot")!.GetComponent<BoardFitter>()!;
        var scale = fitter.GameObject.LocalScale.X;
        var padded = BoardFitter.paddedSize(rig.gc.boardSizeX, rig.gc.boardSizeY);
        var viewport = engine.Viewport;
        // In window pixels: the board over 85 % of the 720 (it was under 60 %), with the band kept round it.
        var boardPixels = padded.Y * scale * viewport.Scale;
        Assert.InRange(boardPixels, 0.85f * 720, 720f);
        Assert.True(scale > GameScene.MAX_BOARD_SCALE, $"the first board is still held small ({scale})");
        var band = BoardFitter.BAND_OVERHANG * scale;

        var hud = engine.Scenes.ActiveScene.Find("Canvas/Hud")!;
        var hudRight = hud.Position.X + UiDirectorLevel.HUD_WIDTH / 2 * hud.LocalScale.X;
        var boardLeft = fitter.GameObject.Position.X - padded.X / 2 * scale;
        Assert.Equal(boardLeft - band - GameLayout.GAP, hudRight, 1);
        var stripTop = (GameLayout.hudTop + UiDirectorLevel.HUD_HEIGHT / 2) * hud.LocalScale.Y + hud.Position.Y;
        var boardTop = fitter.GameObject.Position.Y + padded.Y / 2 * scale;
        Assert.Equal(boardTop + band, stripTop, 1);
        // A path through the band over the top row is drawn inside the window.
        var pathTop = rig.gc.boardTransform!.LocalToWorld(new Vector2(0, Cell.CELL_SIZE + MatchingLine.LINE_WIDTH / 2)).Y;
        Assert.True(pathTop <= viewport.VisibleCanvas.YMax, $"a path over the top row at {pathTop} leaves the window at {viewport.VisibleCanvas.YMax}");

        // The next level's board is narrower for its height: the HUD follows it.
        rig.gc.jumpToLevel(7);
        engine.Step();
        var scale7 = fitter.GameObject.LocalScale.X;
        var padded7 = BoardFitter.paddedSize(rig.gc.boardSizeX, rig.gc.boardSizeY);
        Assert.Equal(1836f, (padded7.Y + 2 * BoardFitter.BAND_OVERHANG) * scale7, 1);
        hudRight = hud.Position.X + UiDirectorLevel.HUD_WIDTH / 2 * hud.LocalScale.X;
        Assert.Equal(fitter.GameObject.Position.X - (padded7.X / 2 + BoardFitter.BAND_OVERHANG) * scale7 - GameLayout.GAP, hudRight, 1);
    }

    [Fact]
    public void the_scene_follows_the_window_from_portrait_to_landscape_and_back()
    {
        var rig = new TurnRig(engine, startLevel: 7);
        var fitter = engine.Scenes.ActiveScene.Find("Canvas/PlayArea/BoardRoot")!.GetComponent<BoardFitter>()!;
        var portraitScale = fitter.GameObject.LocalScale.X;
        var buttons = BoosterMeta.instance!.listButtonBooster;
        Assert.All(buttons, b => Assert.Equal(-812f, b.GameObject.Position.Y, 1));

        backend.Window.Width = 1280;
        backend.Window.Height = 720;
        engine.Step();

        var xs = buttons.Select(b => b.GameObject.Position.X).ToList();
        var ys = buttons.Select(b => b.GameObject.Position.Y).ToList();
        Assert.All(xs, x => Assert.Equal(xs[0], x, 1));
        Assert.Equal(ys.OrderByDescending(y => y), ys);
        Assert.Equal(BoosterMeta.BUTTON_SPACING, ys[0] - ys[1], 1);
        // Rocket on top, the column right of the board.
        var boardRight = fitter.GameObject.Position.X + (rig.gc.boardSizeX * Cell.CELL_SIZE / 2 + GameScene.BOARD_PADDING) * fitter.GameObject.LocalScale.X;
        Assert.True(xs[0] > boardRight, $"the column at {xs[0]} is not right of the board ending at {boardRight}");
        Assert.True(fitter.GameObject.LocalScale.X > portraitScale, "the board did not grow");
        // A tap on a tile still lands on it in the new layout.
        var t = rig.layout("AAbb", "ccdd");
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        Assert.Equal(6, rig.gc.cellLeft);

        backend.Window.Width = 540;
        backend.Window.Height = 960;
        engine.Step();
        Assert.All(buttons, b => Assert.Equal(-812f, b.GameObject.Position.Y, 1));
        Assert.Equal(Vector3.One, engine.Scenes.ActiveScene.Find("Canvas/Hud")!.LocalScale);
    }
}
