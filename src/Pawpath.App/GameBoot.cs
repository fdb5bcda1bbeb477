using Pawpath.App.Hooks;
using Pawpath.Engine;

namespace Pawpath.App;

/// <summary>The one place the game is started from.</summary>
public static class GameBoot
{
    public const string FirstScene = LoadingScreen.NAME;

    /// <summary>The scenes the command line may open first.</summary>
    public static readonly IReadOnlyList<string> Scenes = new[] { LoadingScreen.NAME, GameScene.NAME, StartScene.Name };

    public static void Start(GameHost engine, AppOptions options, GameBootContext context)
    {
        GameBootContext.boot(context);
        if (options.Settings is { } settings) AppSettings.load(settings);
        engine.Scenes.Register(StartScene.Name, StartScene.Build);
        LoadingScreen.register(engine);
        GameScene.register(engine, options.Level);
        TestHooks.Attach(engine);
        engine.Scenes.LoadSceneNow(options.Scene);
    }
}
