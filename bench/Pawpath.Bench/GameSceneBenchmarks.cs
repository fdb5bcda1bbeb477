using BenchmarkDotNet.Attributes;
using Pawpath.Engine;

namespace Pawpath.Bench;

using Engine = GameHost;

/// <summary>
/// One frame of the real game scene on a full level-7 board (14 x 8) while the clock runs and nothing is
/// tapped: the steady state a player sees between moves. Headless, so this is the game's and engine's cost.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _engine = new Engine(new HeadlessBackend(), new GameHostOptions { Seed = 1 });
        // A returning player: no first-start hint over the board.
        PersistentPrefs.SetInt("session_count", 3);
        GameScene.register(_engine, startLevel: 7);
        _engine.Scenes.LoadSceneNow(GameScene.NAME);
        // Past the fade-in, the first praise window and the music's first start.
        _engine.RunFrames(600);
        // Millions of measured frames must not run the level's clock out into the game-over popup:
        // the clock still runs, just slowly.
        _engine.Time.TimeScale = 1e-4f;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);
}
