using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// Lays the game screen out for the window: portrait exactly as designed; a window wider than tall puts the
/// booster bar in a column beside the board and the HUD beside it too when there is room, so the board gets the
/// whole height. Applied at start and on every resize; only positions change.
/// </summary>
public class GameLayout : Component, EventListener<int>
{
    public const float GAP = 24;
    /// <summary>The HUD is not drawn smaller than this beside the board; below it, it goes back on top.</summary>
    public const float MIN_SIDE_HUD_SCALE = 0.55f;

    public GameObject? playArea;
    public GameObject? hud;
    public BoosterMeta? boosters;
    public BoardFitter? fitter;

    public GameLayoutPlan current { get; private set; }

    private Action<CanvasViewport>? onResized;

    protected override void OnEnable()
    {
        onResized ??= _ => apply();
        Engine.ScreenResized += onResized;
        EventRegister.StartEventListener<int>(this);
        apply();
    }

    protected override void OnDisable()
    {
        if (onResized is not null) Engine.ScreenResized -= onResized;
        EventRegister.StopEventListener<int>(this);
    }

    // Beside the HUD the board's width follows its grid, and the HUD and the column follow the board.
    public void OnEvent(int code)
    {
        if (code == GameEvent.LEVEL_CHANGED_EVENT) apply();
    }

    /// <summary>The board being played, before scaling; the largest grid before any level is set up.</summary>
    public static Vector2 boardContent()
    {
        var gc = GameController.instance;
        return gc is not null && gc.boardSizeX > 0 && gc.boardSizeY > 0
            ? BoardFitter.paddedSize(gc.boardSizeX, gc.boardSizeY)
            : largestBoard;
    }

    public static Vector2 largestBoard => BoardFitter.paddedSize(GameController.MAX_BOARD_SIZE_X, GameController.MAX_BOARD_SIZE_Y);

    public void apply()
    {
        var plan = GameLayout.plan(Engine.Viewport.VisibleCanvas, boardContent());
        current = plan;
        if (playArea is not null)
        {
            playArea.LocalPosition = new Vector3(plan.playAreaCentre, 0);
            playArea.SizeDelta = plan.playAreaSize;
        }
        if (hud is not null)
        {
            hud.LocalPosition = new Vector3(plan.hudOffset, 0);
            hud.LocalScale = new Vector3(plan.hudScale, plan.hudScale, 1);
        }
        boosters?.layoutBar(plan.barCentre, plan.barVertical);
        if (fitter is not null)
        {
            fitter.maxScale = plan.maxBoardScale;
            fitter.bandReserve = plan.bandReserve;
            fitter.fit();
        }
    }

    // Portrait figures, as the scene has always been built.
    public static float hudTop => CanvasViewport.DesignHeight / 2 - GameScene.HUD_TOP_MARGIN - UiDirectorLevel.HUD_HEIGHT / 2;
    public static float scoreRowY => hudTop - UiDirectorLevel.HUD_HEIGHT / 2 - GameScene.SCORE_ROW_GAP - GameScene.SCORE_ROW_HEIGHT / 2;
    private static float hudBottom => scoreRowY - GameScene.SCORE_ROW_HEIGHT / 2;
    private static float playTopUnderHud => hudBottom - 12;
    private static float bottomEdge => -CanvasViewport.DesignHeight / 2 + GameScene.PLAY_AREA_BOTTOM_MARGIN;
    private static float topEdge => CanvasViewport.DesignHeight / 2 - GameScene.HUD_TOP_MARGIN;
    public static float playWidth => CanvasViewport.DesignWidth - 2 * GameScene.PLAY_AREA_SIDE_MARGIN;

    /// <summary>The arrangement for a visible canvas (see <see cref="CanvasViewport.VisibleCanvas"/>), for the largest board.</summary>
    public static GameLayoutPlan plan(RectF visible) => plan(visible, largestBoard);

    /// <summary>The arrangement for a visible canvas and a board of <paramref name="board"/> canvas units before scaling.</summary>
    public static GameLayoutPlan plan(RectF visible, Vector2 board)
    {
        if (visible.Width <= visible.Height) return portrait();

        var column = BoosterMeta.BAR_HEIGHT;
        var half = visible.Width / 2;
        var sideMargin = GameScene.PLAY_AREA_SIDE_MARGIN;
        // Board centred at full height; the HUD block fills the room left of it, at most at its own size.
        var hudRoom = half - playWidth / 2 - GAP - sideMargin;
        var hudScale = MathF.Min(1f, hudRoom / UiDirectorLevel.HUD_WIDTH);
        var barX = playWidth / 2 + GAP + column / 2;
        // Room right of the booster column, which no one uses.
        var spare = half - (barX + column / 2 + sideMargin);
        if (hudScale >= MIN_SIDE_HUD_SCALE && spare >= 0)
        {
            // A HUD short of its own size is hard to read in a small window: board and column move right
            // into the spare room, as far as the HUD needs.
            var shift = MathF.Min(spare, MathF.Max(0, UiDirectorLevel.HUD_WIDTH - hudRoom));
            hudScale = MathF.Min(1f, (hudRoom + shift) / UiDirectorLevel.HUD_WIDTH);
            return side(visible, board, hudScale);
        }

        // Little width to spare: the HUD stays on top, the boosters stand beside the board under it.
        var blockShift = -(GAP + column) / 2;
        var top = playTopUnderHud;
        return new GameLayoutPlan(
            GameLayoutMode.LandscapeTop,
            new Vector2(blockShift, (top + bottomEdge) / 2),
            new Vector2(playWidth, top - bottomEdge),
            Vector2.Zero,
            1f,
            new Vector2(blockShift + barX, (top + bottomEdge) / 2),
            true);
    }

    /// <summary>
    /// HUD, board and column side by side. The board takes the whole height unless the width runs out (its
    /// grid decides how wide it is), less only the band round it where paths are drawn, so no path leaves the
    /// window; it stays in the window's middle while the HUD and the column fit round it, and the HUD and the
    /// column stand right against its band.
    /// </summary>
    private static GameLayoutPlan side(RectF visible, Vector2 grid, float hudScale)
    {
        var band = BoardFitter.BAND_OVERHANG;
        var board = grid + new Vector2(2 * band, 2 * band);
        var column = BoosterMeta.BAR_HEIGHT;
        var margin = GameScene.PLAY_AREA_SIDE_MARGIN;
        var hudWidth = UiDirectorLevel.HUD_WIDTH * hudScale;
        var playHeight = topEdge - bottomEdge;
        var roomForBoard = visible.Width - 2 * margin - hudWidth - 2 * GAP - column;
        var scale = BoardFitter.fitScale(board, new Vector2(roomForBoard, playHeight), float.MaxValue);
        var boardWidth = board.X * scale;
        var leftmost = visible.X + margin + hudWidth + GAP + boardWidth / 2;
        var rightmost = visible.XMax - margin - column - GAP - boardWidth / 2;
        var boardX = Math.Clamp(0, leftmost, MathF.Max(leftmost, rightmost));
        var middleY = (topEdge + bottomEdge) / 2;
        var hudCentreX = boardX - boardWidth / 2 - GAP - hudWidth / 2;
        // Scaled about the canvas origin, the strip's top must still sit at the top margin.
        var hudTopEdge = hudTop + UiDirectorLevel.HUD_HEIGHT / 2;
        return new GameLayoutPlan(
            GameLayoutMode.LandscapeSide,
            new Vector2(boardX, middleY),
            new Vector2(boardWidth, playHeight),
            new Vector2(hudCentreX, hudTopEdge * (1 - hudScale)),
            hudScale,
            new Vector2(boardX + boardWidth / 2 + GAP + column / 2, middleY),
            true,
            float.MaxValue,
            band);
    }

    private static GameLayoutPlan portrait()
    {
        var playBottom = bottomEdge + BoosterMeta.BAR_HEIGHT + 12;
        var top = playTopUnderHud;
        return new GameLayoutPlan(
            GameLayoutMode.Portrait,
            new Vector2(0, (top + playBottom) / 2),
            new Vector2(playWidth, top - playBottom),
            Vector2.Zero,
            1f,
            new Vector2(0, bottomEdge + BoosterMeta.BAR_HEIGHT / 2),
            false);
    }
}
