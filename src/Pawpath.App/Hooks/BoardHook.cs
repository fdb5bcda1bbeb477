using System.Globalization;
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.App.Hooks;

/// <summary>
/// The board, once it is still: "board LEVEL ROW/ROW/…", "grid x0,y0 dx,dy", "pair r1,c1 r2,c2 at x1,y1 x2,y2" and
/// "cells N", first with "booster Kind at x,y" for each booster button and "gear at x,y"; "matched", "cells N" and
/// "score N" for each removal, "booster used Kind" when one is spent, and "resized WxH" when the window's size
/// changes, after which all of it is reported again from the new layout. F9 clears the board as if its last pair
/// had been matched (runs through many levels). "key cursor R,C" and "key focus NAME" follow the keyboard.
/// </summary>
internal sealed class BoardHook(MomentShots shots) : Component, EventListener<OnTilesMatchedEvent>, EventListener<int>, EventListener<BoosterChangedEvent>
{
    // The score settled in the picture.
    private const int SCORE_SHOT_DELAY = 30;
    // The board must sit still this long before its pixels are worth reporting.
    private const int STILL_FRAMES = 10;

    private bool reported;
    private bool boostersReported;
    private readonly Dictionary<BoosterType, int> lastBoosterCount = new();
    private int stillFrames;
    private readonly Pair<Cell, Cell> pair = new();
    private (int row, int col) lastCursor = (-1, -1);
    private string? lastFocus;

    /// <summary>The centre of tile (row, col) in window pixels.</summary>
    public static Vector2 ScreenOf(GameController gc, int row, int col)
    {
        var local = Cell.gridPosition(row, col);
        var world = gc.boardTransform!.LocalToWorld(new Vector2(local.X, local.Y));
        return gc.Engine.Viewport.ToScreen(world);
    }

    public static Vector2 ScreenOf(GameController gc, Cell cell) => ScreenOf(gc, cell.row, cell.col);

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<OnTilesMatchedEvent>(this);
        EventRegister.StartEventListener<int>(this);
        EventRegister.StartEventListener<BoosterChangedEvent>(this);
        Engine.ScreenResized += onResized;
    }

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<OnTilesMatchedEvent>(this);
        EventRegister.StopEventListener<int>(this);
        EventRegister.StopEventListener<BoosterChangedEvent>(this);
        Engine.ScreenResized -= onResized;
    }

    private void onResized(CanvasViewport viewport)
    {
        // Every reported position moved with the new viewport.
        TestHooks.Write(HookLine.Resized.Format(viewport.ScreenWidth, viewport.ScreenHeight));
        reported = false;
        boostersReported = false;
    }

    public void OnEvent(BoosterChangedEvent changed)
    {
        var type = changed.boosterType;
        var count = BoosterHelper.getBoosterCount(type);
        if (lastBoosterCount.TryGetValue(type, out var last) && count < last)
        {
            TestHooks.Write(HookLine.BoosterUsed.Format(type.ToString()));
            // The board changed under the hook's feet: report it again once it is still.
            reported = false;
        }
        lastBoosterCount[type] = count;
    }

    public void OnEvent(OnTilesMatchedEvent e)
    {
        TestHooks.Write(HookLine.Matched);
        if (GameController.instance is { } gc) TestHooks.Write(HookLine.Cells.Format(gc.cellLeft));
        // The score hears the same event; read it once every listener has had its turn.
        Invoke(() => { if (HighScoreMeta.instance is { } meta) TestHooks.Write(HookLine.Score.Format(meta.score)); }, 0f);
        shots.In(SCORE_SHOT_DELAY, "score");
        reported = false;
    }

    public void OnEvent(int code)
    {
        if (code == GameEvent.LEVEL_CHANGED_EVENT) reported = false;
    }

    protected override void Update()
    {
        var gc = GameController.instance;
        if (gc is not null) clearOnKey(gc);
        reportKeyboard();
        if (reported || gc is null || !gc.isReadyMatching() || !isStill(gc))
        {
            stillFrames = 0;
            return;
        }
        if (++stillFrames < STILL_FRAMES) return;
        reported = true;
        if (!boostersReported) reportBoosters();
        TestHooks.Write(HookLine.Board.Format(gc.level, rows(gc)));
        var origin = ScreenOf(gc, 0, 0);
        var step = new Vector2(ScreenOf(gc, 0, 1).X - origin.X, ScreenOf(gc, 1, 0).Y - origin.Y);
        TestHooks.Write(HookLine.Grid.Format(origin, step));
        if (!gc.checkForAnyMatchable(pair, null)) return;
        var (a, b) = (pair.value1, pair.value2);
        TestHooks.Write(HookLine.Pair.Format(a.row, a.col, b.row, b.col, ScreenOf(gc, a), ScreenOf(gc, b)));
        TestHooks.Write(HookLine.Cells.Format(gc.cellLeft));
    }

    private static IEnumerable<string> rows(GameController gc)
    {
        for (var r = 0; r < gc.boardSizeY; r++)
        {
            var row = new System.Text.StringBuilder();
            for (var c = 0; c < gc.boardSizeX; c++)
            {
                var cell = gc.cellMatrix[r, c];
                row.Append(cell is null ? "." : cell.cellId == GameController.ROCKET_CELL_ID ? "R" : cell.cellId.ToString(CultureInfo.InvariantCulture));
                if (c < gc.boardSizeX - 1) row.Append(',');
            }
            yield return row.ToString();
        }
    }

    private void reportBoosters()
    {
        if (BoosterMeta.instance is not { } meta) return;
        boostersReported = true;
        foreach (var button in meta.listButtonBooster)
        {
            lastBoosterCount[button.boosterType] = BoosterHelper.getBoosterCount(button.boosterType);
            TestHooks.Write(HookLine.Booster.Format(button.boosterType.ToString(), Engine.Viewport.ToScreen(button.GameObject.LocalToWorld(Vector2.Zero))));
        }
        if (Engine.Scenes.ActiveScene.Find(UiDirectorSetting.SCENE_PATH) is { } gear)
            TestHooks.Write(HookLine.Gear.Format(Engine.Viewport.ToScreen(gear.LocalToWorld(Vector2.Zero))));
    }

    // Where the keyboard's cursor and focus are, whenever they move.
    private void reportKeyboard()
    {
        if (BoardCursor.instance is { } cursor && (cursor.row, cursor.col) != lastCursor)
        {
            lastCursor = (cursor.row, cursor.col);
            TestHooks.Write(HookLine.KeyCursor.Format(cursor.row, cursor.col));
        }
        var focus = Engine.Input.Navigator.Focused?.GameObject.Name ?? "none";
        if (focus == lastFocus) return;
        lastFocus = focus;
        TestHooks.Write(HookLine.KeyFocus.Format(focus));
    }

    // F9: the board cleared as if its last pair had been matched.
    private static void clearOnKey(GameController gc)
    {
        if (!gc.Engine.Input.GetKeyDown(Key.F9) || !gc.isReadyMatching()) return;
        gc.returnAllCellsToPool();
        gc.cellMatrix = new Cell?[gc.boardSizeY, gc.boardSizeX];
        gc.cellLeft = 0;
        TestHooks.Write(HookLine.BoardCleared);
        gc.checkCellLeft();
    }

    private static bool isStill(GameController gc)
    {
        // Until the hint shows its pair, its dim layer takes every tap.
        if (TutorialMeta.instance is { isWaitingForHint: true }) return false;
        if (gc.boardCanvasGroup is { } group && (group.Alpha < 0.999f || !group.BlocksRaycasts)) return false;
        var still = true;
        gc.iterateCellMatrix((_, _, cell) => still &= cell is null || !cell.isMoving);
        return still;
    }
}
