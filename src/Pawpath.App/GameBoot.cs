using Pawpath.Engine;

namespace Pawpath.App;

/// <summary>The one place the game is started from; it will open the game's loading scene.</summary>
public static class GameBoot
{
    public const string FirstScene = "Start";

    public static void Start(Engine.Engine engine, AppOptions options)
    {
        engine.Scenes.Register(StartScene.Name, StartScene.Build);
        engine.Scenes.LoadSceneNow(FirstScene);
    }
}
