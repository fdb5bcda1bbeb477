using System.Globalization;
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.App;

/// <summary>
/// With PAWPATH_TEST_HOOKS=1, writes machine-readable lines about the board to stdout so window
/// tests can play with real mouse input: "pair r1,c1 r2,c2 at x1,y1 x2,y2" (window pixels),
/// "matched" and "cells N"; on a first start also "tutorial pair at x1,y1 x2,y2" when the hint
/// points at its pair and "tutorial done" once it is lifted.
/// </summary>
internal sealed class TestHooks : Component, EventListener<OnTilesMatchedEvent>, EventListener<int>
{
    public const string EnvironmentVariable = "PAWPATH_TEST_HOOKS";
    // The board must sit still this long before its pixels are worth reporting.
    private const int STILL_FRAMES = 10;

    public static bool Requested => Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    private bool reported;
    private int stillFrames;
    private readonly Pair<Cell, Cell> pair = new();
    private TutorialMeta? reportedTutorial;

    public static void Attach(Engine.Engine engine)
    {
        if (GameController.instance is null) return;
        var go = new GameObject("TestHooks");
        go.AddComponent<TestHooks>();
    }

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<OnTilesMatchedEvent>(this);
        EventRegister.StartEventListener<int>(this);
    }

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<OnTilesMatchedEvent>(this);
        EventRegister.StopEventListener<int>(this);
    }

    public void OnEvent(OnTilesMatchedEvent e)
    {
        write("matched");
        if (GameController.instance is { } gc) write($"cells {gc.cellLeft}");
        reported = false;
    }

    public void OnEvent(int code)
    {
        if (code == GameEvent.LEVEL_CHANGED_EVENT) reported = false;
    }

    protected override void Update()
    {
        reportTutorial();
        var gc = GameController.instance;
        if (reported || gc is null || !gc.isReadyMatching() || !isStill(gc))
        {
            stillFrames = 0;
            return;
        }
        if (++stillFrames < STILL_FRAMES) return;
        reported = true;
        if (!gc.checkForAnyMatchable(pair, null)) return;
        var a = screenOf(gc, pair.value1);
        var b = screenOf(gc, pair.value2);
        var inv = CultureInfo.InvariantCulture;
        write(string.Format(inv, "pair {0},{1} {2},{3} at {4:0},{5:0} {6:0},{7:0}",
            pair.value1.row, pair.value1.col, pair.value2.row, pair.value2.col, a.X, a.Y, b.X, b.Y));
        write($"cells {gc.cellLeft}");
    }

    private void reportTutorial()
    {
        if (reportedTutorial is not null)
        {
            if (reportedTutorial.IsAlive()) return;
            reportedTutorial = null;
            write("tutorial done");
            return;
        }
        var tutorial = TutorialMeta.instance;
        var gc = GameController.instance;
        if (gc is null || tutorial is not { isShowingHint: true, pairMatchableCell: { } hinted }) return;
        reportedTutorial = tutorial;
        var a = screenOf(gc, hinted.value1);
        var b = screenOf(gc, hinted.value2);
        write(string.Format(CultureInfo.InvariantCulture, "tutorial pair at {0:0},{1:0} {2:0},{3:0}", a.X, a.Y, b.X, b.Y));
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

    private Vector2 screenOf(GameController gc, Cell cell)
    {
        var local = Cell.gridPosition(cell.row, cell.col);
        var world = gc.boardTransform!.LocalToWorld(new Vector2(local.X, local.Y));
        return Engine.Viewport.ToScreen(world);
    }

    private static void write(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
