using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>The real game scene on the headless engine, with helpers to lay out boards and tap tiles.</summary>
public sealed class TurnRig
{
    public readonly GameHost engine;
    public readonly GameController gc;
    public readonly EventLog events;

    public TurnRig(GameHost engine, int startLevel = 1)
    {
        this.engine = engine;
        // Not the first start: the first-game hint would dim the board and hold the taps.
        PersistentPrefs.SetInt(GameSetting.KEY_SESSION_COUNT, 1);
        gc = GameScene.build(engine, startLevel);
        engine.Step();
        // The board takes taps once it has faded in.
        engine.Advance(0.6f);
        events = new EventLog(engine);
    }

    public HeadlessInput input => ((HeadlessBackend)engine.Backend).Input;

    /// <summary>Replaces the board: '.' empty, 'R' a rocket tile, any other letter a kind of its own.</summary>
    public Dictionary<char, List<Cell>> layout(params string[] rows)
    {
        gc.returnAllCellsToPool();
        var byName = new Dictionary<char, List<Cell>>();
        var matrix = new Cell?[rows.Length, rows[0].Length];
        for (var r = 0; r < rows.Length; r++)
        for (var c = 0; c < rows[r].Length; c++)
        {
            var ch = rows[r][c];
            if (ch == '.') continue;
            var cell = gc.cellPooler!.pullCastedObject<Cell>()!;
            cell.GameObject.SetParent(gc.boardTransform);
            cell.setData(new CellSprite(ch == 'R' ? GameController.ROCKET_CELL_ID : ch, null));
            matrix[r, c] = cell;
            if (!byName.TryGetValue(ch, out var list)) byName[ch] = list = new List<Cell>();
            list.Add(cell);
        }
        gc.setBoard(matrix);
        gc.setCellPositionByMatrixData();
        gc.gameState = GameState.ReadyMatching;
        return byName;
    }

    /// <summary>A press and release on the tile's centre through the input system; the game time of the press.</summary>
    public float tap(Cell cell)
    {
        var world = cell.GameObject.LocalToWorld(Vector2.Zero);
        var screen = engine.Viewport.ToScreen(world);
        input.PressAt(screen);
        engine.Step();
        var pressedAt = gameTime;
        input.ReleaseAt(screen);
        engine.Step();
        return pressedAt;
    }

    public Pair<Cell, Cell> anyPair()
    {
        var pair = new Pair<Cell, Cell>();
        Assert.True(gc.checkForAnyMatchable(pair, null));
        return pair;
    }

    public float gameTime => engine.Time.Time;
}

/// <summary>Game codes and tile events with the game time they arrived at.</summary>
public sealed class EventLog : EventListener<int>, EventListener<OnTilesMatchedEvent>, EventListener<OnTilesDestroyedEvent>
{
    private readonly GameHost engine;
    public readonly List<(string name, float time, float realTime)> entries = new();

    public EventLog(GameHost engine)
    {
        this.engine = engine;
        EventRegister.StartEventListener<int>(this);
        EventRegister.StartEventListener<OnTilesMatchedEvent>(this);
        EventRegister.StartEventListener<OnTilesDestroyedEvent>(this);
    }

    public void OnEvent(int code) => entries.Add((code.ToString(), engine.Time.Time, engine.Time.RealtimeSinceStartup));
    public void OnEvent(OnTilesMatchedEvent e) => entries.Add(("matched", engine.Time.Time, engine.Time.RealtimeSinceStartup));
    public void OnEvent(OnTilesDestroyedEvent e) => entries.Add(("destroyed", engine.Time.Time, engine.Time.RealtimeSinceStartup));

    public float[] timesOf(string name) => entries.Where(e => e.name == name).Select(e => e.time).ToArray();
    public float[] realTimesOf(string name) => entries.Where(e => e.name == name).Select(e => e.realTime).ToArray();
    public int count(string name) => entries.Count(e => e.name == name);
    public void clear() => entries.Clear();
}
