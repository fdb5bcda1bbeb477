using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// Lays the game screen out for the window: portrait exactly as designed; a window wider than tall puts the
/// booster bar in a column beside the board and the HUD beside it too when there is room, so the board gets the
/// whole height. Applied at start and on every resize; only positions change.
/// </summary>
public class GameLayout : Component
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
        apply();
    }

    protected override void OnDisable()
    {
        if (onResized is not null) Engine.ScreenResized -= onResized;
    }

    public void apply()
    {
        var plan = GameLayout.plan(Engine.Viewport.VisibleCanvas);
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
        fitter?.fit();
    }

    // Portrait figures, as the scene has always been built.
    public static float hudTop => CanvasViewport.DesignHeight / 2 - GameScene.HUD_TOP_MARGIN - UiDirectorLevel.HUD_HEIGHT / 2;
    public static float scoreRowY => hudTop - UiDirectorLevel.HUD_HEIGHT / 2 - GameScene.SCORE_ROW_GAP - GameScene.SCORE_ROW_HEIGHT / 2;
    private static float hudBottom => scoreRowY - GameScene.SCORE_ROW_HEIGHT / 2;
    private static float playTopUnderHud => hudBottom - 12;
    private static float bottomEdge => -CanvasViewport.DesignHeight / 2 + GameScene.PLAY_AREA_BOTTOM_MARGIN;
    private static float topEdge => CanvasViewport.DesignHeight / 2 - GameScene.HUD_TOP_MARGIN;
    public static float playWidth => CanvasViewport.DesignWidth - 2 * GameScene.PLAY_AREA_SIDE_MARGIN;

    /// <summary>The arrangement for a visible canvas (see <see cref="CanvasViewport.VisibleCanvas"/>).</summary>
    public static GameLayoutPlan plan(RectF visible)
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
            var playHeight = topEdge - bottomEdge;
            var hudCentreX = shift - playWidth / 2 - GAP - UiDirectorLevel.HUD_WIDTH * hudScale / 2;
            // Scaled about the canvas origin, the strip's top must still sit at the top margin.
            var hudTopEdge = hudTop + UiDirectorLevel.HUD_HEIGHT / 2;
            return new GameLayoutPlan(
                GameLayoutMode.LandscapeSide,
                new Vector2(shift, (topEdge + bottomEdge) / 2),
                new Vector2(playWidth, playHeight),
                new Vector2(hudCentreX, hudTopEdge * (1 - hudScale)),
                hudScale,
                new Vector2(shift + barX, (topEdge + bottomEdge) / 2),
                true);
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
