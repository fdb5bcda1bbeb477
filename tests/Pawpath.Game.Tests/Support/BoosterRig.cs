using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>The real game scene with its booster bar, and helpers to press the booster buttons with the pointer.</summary>
public sealed class BoosterRig
{
    public readonly TurnRig turn;
    public readonly BoosterMeta meta;

    public BoosterRig(GameHost engine, int startLevel = 1)
    {
        turn = new TurnRig(engine, startLevel);
        meta = BoosterMeta.instance ?? throw new InvalidOperationException("The game scene built no booster bar.");
    }

    public GameHost engine => turn.engine;
    public GameController gc => turn.gc;
    public float realTime => engine.Time.RealtimeSinceStartup;

    public ButtonBooster button(BoosterType type) => meta.buttonOf(type) ?? throw new InvalidOperationException($"No {type} button.");

    /// <summary>
    /// A press and release on the button's centre; the real time at which the frame of the release (the click)
    /// began, which is where the effect's delays count from: that frame's tweens already advance by its length.
    /// </summary>
    public float press(BoosterType type)
    {
        var world = button(type).GameObject.LocalToWorld(Vector2.Zero);
        var screen = engine.Viewport.ToScreen(world);
        turn.input.PressAt(screen);
        engine.Step();
        turn.input.ReleaseAt(screen);
        var frameStart = realTime;
        engine.Step();
        return frameStart;
    }

    /// <summary>Whether the button shows its count badge (true) or its empty-stock face (false).</summary>
    public bool showsCount(BoosterType type) => button(type).nodeCount_Ad!.isPositive();

    public string badgeText(BoosterType type) => button(type).textCount!.Content;

    /// <summary>Tips now showing over the button of <paramref name="type"/>.</summary>
    public int tipsOver(BoosterType type)
    {
        var at = button(type).GameObject.Position;
        return meta.fxTipPooler!.pool.Count(t => t.IsAlive() && t.ActiveSelf && Vector3.Distance(t.Position, at) < 1f);
    }

    /// <summary>Steps frame by frame for <paramref name="seconds"/>, noting the real time of every tip that appears.</summary>
    public List<float> watchTips(BoosterType type, float seconds)
    {
        var appeared = new List<float>();
        var before = tipsOver(type);
        var end = realTime + seconds;
        while (realTime < end)
        {
            engine.Step();
            var now = tipsOver(type);
            if (now > before) appeared.Add(realTime);
            before = now;
        }
        return appeared;
    }

    public string[] boardRows() => BoardText.rowsOf(gc, c => (char)c.cellId);
}

/// <summary>Gives level 1 another duration while a test runs; the table is shared by the whole process.</summary>
public sealed class LevelOneDuration : IDisposable
{
    private readonly LevelInfo original = LevelHelper.listLevelInfo[0];

    public LevelOneDuration(int seconds) =>
        LevelHelper.listLevelInfo[0] = new LevelInfo(seconds, original.size, original.typeCount);

    public void Dispose() => LevelHelper.listLevelInfo[0] = original;
}
