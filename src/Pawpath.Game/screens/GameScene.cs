using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>Builds the game scene "Game": background, level HUD and the board with its effects.</summary>
public static class GameScene
{
    public const string NAME = "Game";
    public const float HUD_TOP_MARGIN = 36;
    /// <summary>The score line under the level strip.</summary>
    public const float SCORE_ROW_HEIGHT = 104;
    public const float SCORE_ROW_GAP = 8;
    public const float PLAY_AREA_SIDE_MARGIN = 28;
    public const float PLAY_AREA_BOTTOM_MARGIN = 48;
    public const float BOARD_PADDING = 26;
    /// <summary>Small boards grow to fill the area, but not so much that they look like a toy.</summary>
    public const float MAX_BOARD_SCALE = 1.5f;

    /// <summary>Registers the scene; <paramref name="startLevel"/> above 1 starts the first game further on (screenshots).</summary>
    public static void register(GameHost engine, int startLevel = 1)
    {
        engine.Scenes.Register(NAME, _ => build(engine, startLevel));
    }

    public static GameController build(GameHost engine, int startLevel = 1)
    {
        engine.ClearColor = SkyBackground.SKY_BOTTOM;
        // Normally the loading scene made these; opened directly (tests, --scene Game) the scene makes them.
        InitScript.ensureServices();

        SkyBackground.build(engine);

        var canvas = new GameObject("Canvas") { SizeDelta = new Vector2(CanvasViewport.DesignWidth, CanvasViewport.DesignHeight) };
        // While a popup is open the scene under it takes no taps, and in-game popups wait their turn.
        CanvasLocal.create(canvas);
        canvas.AddComponent<IngamePopupQueueMeta>();
        // Knows when the game itself sends the player away (an ad, the rating page, a mail).
        canvas.AddComponent<IngamePausingTracker>();

        var services = new GameObject("Services", canvas);
        services.SetActive(false);
        var skinMeta = services.AddComponent<SkinMeta>();
        skinMeta.listSkin.Add(SkinAsset.fromTilesFolder(1));
        // Follows the device's orientation (Ctrl+1..4 on a desktop) for the tiles and buttons that turn with it.
        services.AddComponent<OrientationTracker>();
        // The goods: entitlements, the charge callbacks and the grant of a paid pack.
        var goods = services.AddComponent<IapMeta>();
        // The platform store beside it, started by the goods component.
        goods.iap = services.AddComponent<StoreInAppsIntegration>();
        services.SetActive(true);

        var hudTop = GameLayout.hudTop;
        var scoreRowY = GameLayout.scoreRowY;
        // Built in portrait; GameLayout moves things for a landscape window.
        var portrait = GameLayout.plan(CanvasViewport.DesignRect);
        var playArea = new GameObject("PlayArea", canvas)
        {
            SizeDelta = portrait.playAreaSize,
            LocalPosition = new Vector3(portrait.playAreaCentre, 0),
        };

        var boardRoot = new GameObject("BoardRoot", playArea);
        boardRoot.SetActive(false);
        var group = boardRoot.AddComponent<CanvasGroup>();
        var backdrop = new GameObject("Backdrop", boardRoot);
        var backdropPanel = backdrop.AddComponent<RoundedPanel>();
        backdropPanel.Color = new Color(1f, 1f, 1f, 0.30f);
        backdropPanel.CornerRadius = 36;
        backdropPanel.OutlineColor = new Color(1f, 1f, 1f, 0.65f);
        backdropPanel.OutlineThickness = 4;
        backdropPanel.ShadowColor = new Color(0.1f, 0.25f, 0.35f, 0.18f);
        backdropPanel.ShadowOffset = new Vector2(0, -10);
        var board = new GameObject("Board", boardRoot);
        var lineBuilder = LineBuilder.create(boardRoot);
        var fxLayer = new GameObject("Explosions", boardRoot);
        var rocketDriver = CurveTransitionDriver.create(boardRoot);
        var fitter = boardRoot.AddComponent<BoardFitter>();
        fitter.playArea = playArea;
        fitter.backdrop = backdrop;

        // Over the emptied board at a level's end, and under the praise word.
        LevelCompleteMeta.build(playArea);
        // Over the board, not scaled with it: praise words keep their size on every level.
        WowMeta.build(playArea);

        var pools = new GameObject("Pools", canvas);
        var cellPooler = makePool(pools, "CellPooler", CellView.template, GameController.MAX_BOARD_SIZE_X * GameController.MAX_BOARD_SIZE_Y);
        var explosionPoolers = new List<ObjectPooler>
        {
            makePool(fxLayer, "SparkBurstPooler", new Template("SparkBurst", CellExplosionFx.buildSparkBurst), 6),
            makePool(fxLayer, "BubblePopPooler", new Template("BubblePop", CellExplosionFx.buildBubblePop), 6),
        };

        var controllerObject = new GameObject("GameController", canvas);
        controllerObject.SetActive(false);
        var gc = controllerObject.AddComponent<GameController>();
        gc.cellPooler = cellPooler;
        gc.boardTransform = board;
        gc.boardCanvasGroup = group;
        gc.lineBuilder = lineBuilder;
        gc.rocketTransitionDriver = rocketDriver;
        gc.listCellExplosionFxPooler = explosionPoolers;
        gc.startLevel = Math.Max(1, startLevel);
        // The keyboard's cursor over the places, drawn over the tiles.
        BoardCursor.create(boardRoot, board);
        var boosters = BoosterMeta.build(canvas, portrait.barCentre.Y);

        // Built last so it draws over the board: the level-clear bonus flies from the board's middle up to the score.
        var (hud, clock) = buildHud(canvas, hudTop, scoreRowY);
        FloatingTextMeta.build(canvas, clock.textTimeLeft?.GameObject);

        boardRoot.SetActive(true);
        controllerObject.SetActive(true);
        TutorialMeta.build(canvas);

        var layout = canvas.AddComponent<GameLayout>();
        layout.playArea = playArea;
        layout.hud = hud;
        layout.boosters = boosters;
        layout.fitter = fitter;
        layout.apply();
        return gc;
    }

    private static (GameObject hud, UiDirectorLevel level) buildHud(GameObject canvas, float hudTop, float scoreRowY)
    {
        var hud = new GameObject("Hud", canvas) { SizeDelta = canvas.SizeDelta };

        var level = UiDirectorLevel.build(hud);
        level.GameObject.LocalPosition = new Vector3(0, hudTop, 0);
        UiDirectorSetting.build(level.GameObject);

        var scoreRow = new GameObject("ScoreRow", hud)
        {
            SizeDelta = new Vector2(UiDirectorLevel.HUD_WIDTH - 2 * 36, SCORE_ROW_HEIGHT),
            LocalPosition = new Vector3(0, scoreRowY, 0),
        };
        var panel = scoreRow.AddComponent<RoundedPanel>();
        panel.Color = new Color(0.16f, 0.20f, 0.36f, 0.55f);
        panel.CornerRadius = SCORE_ROW_HEIGHT / 2;
        panel.OutlineColor = new Color(1, 1, 1, 0.3f);
        panel.OutlineThickness = 3;
        HighScoreMeta.build(scoreRow);
        // The shop at the score line's right end, clear of the best score.
        UiDirectorShop.build(scoreRow, new Vector3(scoreRow.SizeDelta.X / 2 - 10 - UiDirectorShop.BUTTON_SIZE / 2, 0, 0));
        return (hud, level);
    }

    private static ObjectPoolerInactive makePool(GameObject parent, string name, Template template, int size)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var pool = go.AddComponent<ObjectPoolerInactive>();
        pool.templateObject = template;
        pool.initSize = size;
        go.SetActive(true);
        return pool;
    }
}
