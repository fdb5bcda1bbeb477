using Pawpath.App.Hooks;
using Pawpath.Engine;

namespace Pawpath.App;

/// <summary>The one place the game is started from.</summary>
public static class GameBoot
{
    public const string FirstScene = LoadingScreen.NAME;

    /// <summary>The scenes the command line may open first.</summary>
    public static readonly IReadOnlyList<string> Scenes = new[] { LoadingScreen.NAME, GameScene.NAME, StartScene.Name };

    public static void Start(Engine.GameHost engine, AppOptions options)
    {
        if (options.Settings is { } settings) AppSettings.load(settings);
        engine.Scenes.Register(StartScene.Name, StartScene.Build);
        LoadingScreen.register(engine);
        GameScene.register(engine, options.Level);
        if (TestHooks.Requested)
        {
            TestHooks.WatchAds();
            TestHooks.WatchStoreSheet();
            TestHooks.WatchSound(engine);
            TestHooks.WatchShotRequests(engine);
            CheckoutHooks.Attach();
            engine.Scenes.SceneLoaded += scene =>
            {
                TestHooks.write($"scene {scene.Name}");
                TestHooks.Attach(engine);
            };
        }
        if (PopupHook.Requested is { } popup) engine.Scenes.SceneLoaded += _ => PopupHook.Attach(popup);
        if (ClockHook.Requested is { } seconds) engine.Scenes.SceneLoaded += _ => ClockHook.Attach(seconds);
        engine.Scenes.LoadSceneNow(options.Scene);
    }
}
