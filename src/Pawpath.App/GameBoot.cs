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
        if (options.Settings is { } settings) AppSettings.load(settings);
        engine.Scenes.Register(StartScene.Name, StartScene.Build);
        GameScene.register(engine, options.Level);
        if (TestHooks.Requested) engine.Scenes.SceneLoaded += _ => TestHooks.Attach(engine);
        if (PopupHook.Requested is { } popup) engine.Scenes.SceneLoaded += _ => PopupHook.Attach(popup);
        engine.Scenes.LoadSceneNow(options.Scene);
    }
}
