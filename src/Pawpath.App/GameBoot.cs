using Pawpath.Engine;

namespace Pawpath.App;

/// <summary>The one place the game is started from.</summary>
public static class GameBoot
{
    public const string FirstScene = GameScene.NAME;

    /// <summary>The scenes the command line may open first.</summary>
    public static readonly IReadOnlyList<string> Scenes = new[] { GameScene.NAME, StartScene.Name };

    public static void Start(Engine.Engine engine, AppOptions options)
    {
        engine.Scenes.Register(StartScene.Name, StartScene.Build);
        GameScene.register(engine, options.Level);
        if (TestHooks.Requested)
        {
            TestHooks.WatchSound(engine);
            engine.Scenes.SceneLoaded += _ => TestHooks.Attach(engine);
        }
        engine.Scenes.LoadSceneNow(options.Scene);
    }
}
