using System.Numerics;
using Pawpath.Engine;

namespace Pawpath.App.Hooks;

/// <summary>
/// With PAWPATH_TEST_HOOKS=1, lines on stdout about what the game shows, so window tests can play it with real
/// mouse input: the text of each line is in <see cref="HookLine"/>. With PAWPATH_SHOT_DIR as well, screenshots
/// at set moments of the game scene and, in any scene, on request. PAWPATH_OPEN_POPUP and PAWPATH_TIME_LEFT
/// work with or without them.
/// </summary>
internal static class TestHooks
{
    public const string EnvironmentVariable = "PAWPATH_TEST_HOOKS";
    public const string ShotDirVariable = "PAWPATH_SHOT_DIR";

    public static bool Requested => Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    public static string? ShotDir => Environment.GetEnvironmentVariable(ShotDirVariable) is { Length: > 0 } d ? d : null;

    /// <summary>Whatever the environment asks for, before the first scene loads.</summary>
    public static void Attach(GameHost engine)
    {
        if (Requested)
        {
            AdHook.Watch();
            StoreSheetHook.Watch();
            SoundHook.Watch(engine);
            ShotRequests.Watch(engine);
            CheckoutHook.Attach();
            engine.Scenes.SceneLoaded += scene =>
            {
                Write(HookLine.Scene.Format(scene.Name));
                AttachToGame();
            };
        }
        if (PopupHook.Requested is { } popup) engine.Scenes.SceneLoaded += _ => PopupHook.Attach(popup);
        if (ClockHook.Requested is { } seconds) engine.Scenes.SceneLoaded += _ => ClockHook.Attach(seconds);
    }

    // The game scene's hooks, on one object that goes with the scene.
    private static void AttachToGame()
    {
        if (GameController.instance is null) return;
        var go = new GameObject("TestHooks");
        var shots = go.AddComponent<MomentShots>();
        go.AddComponent(new LevelHook(shots));
        go.AddComponent(new DialogHook(shots));
        go.AddComponent(new FeedbackHook(shots));
        go.AddComponent<AdHook>();
        go.AddComponent(new BoardHook(shots));
    }

    /// <summary>Where an object's pivot is in window pixels.</summary>
    public static Vector2 ScreenOf(GameObject go) => GameHost.Current!.Viewport.ToScreen(go.LocalToWorld(Vector2.Zero));

    public static void Write(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
