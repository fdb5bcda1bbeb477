/*
 * Checks the path from opening the loading scene to a running game: the start-up steps, the stored
 * state they read, the services they leave behind, the loading screen's timing and its fade.
 * Scenes are registered with the engine by name and then loaded, after which the tests step the
 * engine and look at singletons, preferences and the object tree. The start-up object, sound
 * manager and global canvas live in the persistent scene, so several tests load a scene twice to
 * prove that only one of each survives. Preferences, singletons and device settings are static
 * state, so what a test stores beforehand must be written before the scene that reads it is
 * opened.
 */
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Game.Tests.Startup;

/// <summary>
/// LayoutComponentTests uses the same collection name, which stops xUnit from running the two
/// classes in parallel over the shared static state.
/// </summary>
[Collection("Game static state")]
public sealed class StartupTests : GameTestBase
{
    /// <summary>
    /// Compared as a whole sequence with completedSteps, so a step that is added, removed or moved
    /// in the start-up code has to be changed here too.
    /// </summary>
    private static readonly string[] STEPS =
    {
        "frame rate", "single touch", "no screen sleep", "orientation",
        "settings", "skin", "boosters", "best score", "rating", "tweens",
    };

    /// <summary>
    /// Registers the game scene as well, because the loading screen switches to it by name once its
    /// time is up.
    /// </summary>
    private Scene openLoadingScene()
    {
        LoadingScreen.register(engine);
        GameScene.register(engine);
        return engine.Scenes.LoadSceneNow(LoadingScreen.NAME);
    }

    /// <summary>
    /// Counts living objects only, so a destroyed copy does not count whether or not it has left
    /// the root list.
    /// </summary>
    private int persistentRootsNamed(string name) =>
        engine.Scenes.PersistentScene.RootObjects.Count(r => r.IsAlive() && r.Name == name);

    /// <summary>
    /// Steps until the game scene is active. The limit is measured on the engine's own clock, so a
    /// load that never finishes ends in a failed assertion and not in an endless loop.
    /// </summary>
    private void runUntilGameScene(float limit = 10f)
    {
        var end = engine.Time.RealtimeAsDouble + limit;
        while (engine.Scenes.ActiveScene.Name != GameScene.NAME && engine.Time.RealtimeAsDouble < end) engine.Step();
        Assert.Equal(GameScene.NAME, engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void startup_runs_its_steps_in_order_and_loads_the_stored_state_before_the_loading_screen()
    {
        // The stored values differ from the defaults, so finding them later proves they were read.
        // Music goes through PlayerPrefs and the others through PersistentPrefs.
        PersistentPrefs.SetInt(GameSetting.KEY_SESSION_COUNT, 4);
        PersistentPrefs.SetInt("skin_id", 3);
        PersistentPrefs.SetInt(BoosterHelper.keyOf(BoosterType.Hint), 7);
        PersistentPrefs.SetInt(HighScoreHelper.KEY_BEST_SCORE, 1234);
        PlayerPrefs.SetFloat(GameSetting.KEY_MUSIC, 0f);
        // Frame rate and orientation start out different from the expected 60 and portrait,
        // otherwise the checks would pass even if the steps did nothing.
        Time.TargetFrameRate = 30;
        Device.setScreenOrientation(ScreenOrientation.LandscapeLeft);

        var scene = openLoadingScene();

        var init = InitScript.instance;
        Assert.NotNull(init);
        // The engine has not been stepped yet, so the steps must complete while the scene is being
        // loaded.
        Assert.Equal(STEPS, init!.completedSteps);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(ScreenOrientation.Portrait, Device.screenOrientation);
        // The stored count of 4 goes up by one for this session.
        Assert.Equal(5, GameSetting.sessionCount);
        Assert.Equal(0f, GameSetting.music);
        Assert.Equal(3, SkinHelper.skinId);
        Assert.Equal(7, BoosterHelper.getBoosterCount(BoosterType.Hint));
        Assert.Equal(1234, HighScoreHelper.bestScore);
        Assert.Same(init, RUtils.callbackHost);
        // The start-up object and the managers outlive the loading scene; the screen's own object does not.
        Assert.Contains(init.GameObject, engine.Scenes.PersistentScene.RootObjects);
        Assert.NotNull(SoundManager.instance);
        Assert.NotNull(CanvasGlobal.instance);
        Assert.NotNull(scene.Find("LoadingScene")?.GetComponent<LoadingScene>());
    }

    [Theory]
    [InlineData(0, 0, 3.0f)]
    [InlineData(5, 0, 3.0f)]
    [InlineData(35, 0, 3.5f)]
    [InlineData(5, 1, 5.0f)]
    public void objects_come_up_every_tenth_of_a_second_and_the_game_loads_after_the_minimum_time(int count, int sessions, float gameAt)
    {
        // With no stored sessions the minimum time is 3 seconds, and a stored count of 1 makes it
        // 5. Zero leaves the key unwritten. Thirty-five objects at a tenth of a second need 3.5
        // seconds, so there the objects decide and not the minimum.
        if (sessions != 0) PlayerPrefs.SetInt(LoadingScene.KEY_SESSIONS, sessions);
        // An empty scene under the game's name keeps the real game out of the timing.
        engine.Scenes.Register(GameScene.NAME, _ => new GameObject("GameRoot"));
        LoadingScene? loading = null;
        var objects = new GameObject[count];
        engine.Scenes.Register("Bare", _ =>
        {
            var go = new GameObject("LoadingScene");
            // The component must not start before objectsToLoad is assigned, so the object stays
            // inactive until it is.
            go.SetActive(false);
            for (var i = 0; i < count; i++)
            {
                objects[i] = new GameObject($"Object{i}");
                objects[i].SetActive(false);
            }
            loading = go.AddComponent<LoadingScene>();
            loading.objectsToLoad = objects;
            go.SetActive(true);
        });
        engine.Scenes.LoadSceneNow("Bare");

        // Null means not seen yet, so only the first frame in which an object is active gets
        // recorded.
        var activatedAt = new float?[count];
        float? loadedAt = null;
        // Runs at most one second past the expected time; if the scene has not switched by then,
        // loadedAt stays null and the check below fails.
        while (loadedAt is null && engine.Time.Time < gameAt + 1)
        {
            engine.Step();
            for (var i = 0; i < count; i++)
                if (activatedAt[i] is null && objects[i].ActiveSelf) activatedAt[i] = engine.Time.Time;
            if (engine.Scenes.ActiveScene.Name == GameScene.NAME) loadedAt = engine.Time.Time;
        }

        const float frame = 1 / 60f;
        for (var i = 0; i < count; i++)
        {
            Assert.NotNull(activatedAt[i]);
            // Object i is due at i tenths of a second, so object 3 must appear between 0.3 s and
            // two frames later.
            Assert.InRange(activatedAt[i]!.Value, i * LoadingScene.LOAD_INTERVAL, i * LoadingScene.LOAD_INTERVAL + 2 * frame);
        }
        Assert.NotNull(loadedAt);
        // The load is asked for at the minimum time and the new scene takes over a frame or two later.
        Assert.InRange(loadedAt!.Value, gameAt, gameAt + 3 * frame);
    }

    [Fact]
    public void the_loading_screen_shows_the_name_tiles_spinner_and_a_filling_bar()
    {
        // Recording has to be on before the first frame is drawn, or TextsDrawn would miss the
        // title.
        backend.Renderer.RecordTexts = true;
        var scene = openLoadingScene();
        var loading = scene.Find("LoadingScene")!.GetComponent<LoadingScene>()!;
        Assert.Equal(LoadingScreen.TILE_NAMES.Length, loading.objectsToLoad.Length);
        Assert.All(loading.objectsToLoad, t => Assert.False(t.ActiveSelf));
        Assert.All(loading.objectsToLoad, t => Assert.NotNull(t.Find("Icon")!.GetComponent<Image>()!.Sprite));

        var root = loading.rootCanvas!.GameObject;
        var title = root.Find("Content/Title")!.GetComponent<Text>()!;
        // Requiring the same instance shows that the title uses the font held by the resource
        // loader; the null check after it rules out both sides being null.
        Assert.Same(engine.Resources.LoadFont("fonts/Fredoka-Bold"), title.Font);
        Assert.NotNull(title.Font);
        var spinner = root.Find("Content/Spinner")!;
        var bar = root.Find("Content/ProgressBar")!.GetComponent<ProgressBar>()!;

        engine.Step();
        Assert.Contains(LoadingScreen.TITLE, backend.Renderer.TextsDrawn);
        // The angle is read after the first step, so the later comparison measures turning that
        // happens while the screen is running.
        var angle = spinner.LocalRotation;
        engine.Advance(1.5f);
        Assert.NotEqual(angle, spinner.LocalRotation);
        Assert.All(loading.objectsToLoad, t => Assert.True(t.ActiveSelf));
        Assert.All(loading.objectsToLoad, t => Assert.Equal(1f, t.LocalScale.X, 3));
        // About 1.5 of the 3 seconds have passed, so the bar stands near one half; the range
        // allows for the extra step taken above.
        Assert.InRange(bar.Value, 0.45f, 0.55f);
    }

    [Fact]
    public void the_loading_screen_shows_the_version_from_the_build_props_small_in_a_corner()
    {
        backend.Renderer.RecordTexts = true;
        var scene = openLoadingScene();
        var root = scene.Find("LoadingScene")!.GetComponent<LoadingScene>()!.rootCanvas!.GameObject;

        var version = root.Find("Content/" + LoadingScreen.VERSION_OBJECT)!;
        var text = version.GetComponent<Text>()!;
        engine.Step();

        // The expected text comes from the build file itself, so a version bump needs no change
        // here.
        Assert.Equal("v" + PropsVersion(), text.Content);
        Assert.Contains(text.Content, backend.Renderer.TextsDrawn);
        var loadingText = root.Find("Content/LoadingText")!.GetComponent<Text>()!;
        Assert.True(text.FontSize < loadingText.FontSize, $"version at {text.FontSize} is not smaller than {loadingText.FontSize}");
        // Positions count from the centre with y pointing up, so a large positive x and a large
        // negative y mean the bottom right.
        Assert.True(version.LocalPosition.X > CanvasViewport.DesignWidth / 4 && version.LocalPosition.Y < -CanvasViewport.DesignHeight / 3,
            $"the version sits at {version.LocalPosition}, not in the bottom right");
    }

    /// <summary>The one place the version is written.</summary>
    private static string PropsVersion()
    {
        // Climbs from the directory of the test binaries towards the drive root and stops at the
        // nearest props file. A file without a version fails the test at once; the search does not
        // go on to a higher directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var props = Path.Combine(d.FullName, "Directory.Build.props");
            if (!File.Exists(props)) continue;
            var match = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(props), "<Version>([^<]+)</Version>");
            Assert.True(match.Success, "no <Version> in " + props);
            return match.Groups[1].Value;
        }
        throw new InvalidOperationException("Directory.Build.props not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void the_loading_screen_covers_the_switch_and_fades_out_over_the_games_first_frames()
    {
        openLoadingScene();
        // The canvas group is fetched before the switch, because afterwards it belongs to the
        // persistent scene and can no longer be found through the active one.
        var group = engine.Scenes.ActiveScene.Find("LoadingScene")!.GetComponent<LoadingScene>()!.rootCanvas!;
        var cover = group.GameObject;

        runUntilGameScene();

        Assert.NotNull(GameController.instance);
        Assert.True(cover.IsAlive(), "the loading screen is still over the game");
        Assert.Contains(cover, engine.Scenes.PersistentScene.RootObjects);
        // The cover must let input through while it fades, since the game beneath is already
        // running.
        Assert.False(group.BlocksRaycasts);
        var alphas = new List<float> { group.Alpha };
        var frames = 0;
        // IsAlive is tested first, so the counter is not raised once the cover is gone and frames
        // equals the steps taken. The cap of 60 ends the loop if the cover never goes away.
        while (cover.IsAlive() && frames++ < 60)
        {
            engine.Step();
            if (cover.IsAlive()) alphas.Add(group.Alpha);
        }

        Assert.False(cover.IsAlive());
        Assert.True(alphas[0] > 0.9f, $"starts opaque, was {alphas[0]}");
        // Pairs each alpha with the one after it, so a single frame that grows brighter again
        // fails the test; equal neighbours are allowed.
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second <= p.First), string.Join(", ", alphas));
        // 0.3 s at 60 frames a second, give or take the frames around the switch.
        Assert.InRange(frames, 17, 22);
        Assert.Equal(GameScene.NAME, engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void a_second_startup_object_destroys_itself_and_reruns_nothing()
    {
        openLoadingScene();
        var first = InitScript.instance!;
        Assert.Equal(1, GameSetting.sessionCount);
        runUntilGameScene();

        // These changes are traps: if the start-up steps ran again, the skin would become 9, the
        // best score 500 and the frame rate 60, and the session count would go up to 2.
        PersistentPrefs.SetInt("skin_id", 9);
        PersistentPrefs.SetInt(HighScoreHelper.KEY_BEST_SCORE, 500);
        Time.TargetFrameRate = 30;
        // Loading the loading scene again, and a stray copy made by hand.
        engine.Scenes.LoadSceneNow(LoadingScreen.NAME);
        var copy = new GameObject(InitScript.OBJECT_NAME).AddComponent<InitScript>();
        engine.Step();

        Assert.Same(first, InitScript.instance);
        Assert.False(copy.IsAlive());
        // The copy must give up before its first step; finishing the steps and then being
        // destroyed would not be enough.
        Assert.Empty(copy.completedSteps);
        Assert.Equal(1, GameSetting.sessionCount);
        Assert.Equal(1, SkinHelper.skinId);
        Assert.Equal(0, HighScoreHelper.bestScore);
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.Same(first, RUtils.callbackHost);
        Assert.Equal(1, persistentRootsNamed(InitScript.OBJECT_NAME));
    }

    [Fact]
    public void a_second_sound_manager_or_global_canvas_destroys_itself()
    {
        openLoadingScene();
        var sound = SoundManager.instance!;
        var canvas = CanvasGlobal.instance!;

        // Covers two ways of getting a duplicate: reloading the scene that makes the services, and
        // adding the components by hand.
        engine.Scenes.LoadSceneNow(LoadingScreen.NAME);
        var soundCopy = new GameObject(SoundManager.OBJECT_NAME).AddComponent<SoundManager>();
        var canvasCopy = new GameObject("CanvasGlobal").AddComponent<CanvasGlobal>();
        // The copies get two frames to disappear before they are checked.
        engine.RunFrames(2);

        Assert.Same(sound, SoundManager.instance);
        Assert.Same(canvas, CanvasGlobal.instance);
        Assert.False(soundCopy.IsAlive());
        Assert.False(canvasCopy.IsAlive());
        Assert.True(sound.IsAlive() && canvas.IsAlive());
        Assert.Equal(1, persistentRootsNamed(SoundManager.OBJECT_NAME));
        Assert.Equal(1, persistentRootsNamed("CanvasGlobal"));
    }

    [Fact]
    public void the_game_scene_opened_first_makes_the_services_once_itself()
    {
        // The loading scene is deliberately not registered, so the services can only come from
        // opening the game scene.
        GameScene.register(engine);
        engine.Scenes.LoadSceneNow(GameScene.NAME);
        var init = InitScript.instance;
        Assert.NotNull(init);
        Assert.Equal(STEPS, init!.completedSteps);
        Assert.NotNull(SoundManager.instance);
        Assert.NotNull(CanvasGlobal.instance);
        Assert.NotNull(GameController.instance);

        engine.Step();
        engine.Scenes.LoadSceneNow(GameScene.NAME);
        engine.Step();

        Assert.Same(init, InitScript.instance);
        // The second load of the game scene must find the existing services; a repeated start-up
        // would count another session.
        Assert.Equal(1, GameSetting.sessionCount);
        Assert.Equal(1, persistentRootsNamed(InitScript.OBJECT_NAME));
        Assert.Equal(1, persistentRootsNamed(SoundManager.OBJECT_NAME));
    }

    [Fact]
    public void a_desktop_start_never_writes_the_tracking_consent()
    {
        openLoadingScene();
        runUntilGameScene();
        engine.Advance(1f);

        // Looks for the key and not for a value, because a stored refusal of 0 would also be a
        // written answer. Both stores are checked, since either could have received it.
        Assert.False(PlayerPrefs.HasKey(LoadingScene.KEY_CONSENT_AGREED));
        Assert.False(PersistentPrefs.HasKey(LoadingScene.KEY_CONSENT_AGREED));
    }

    [Theory]
    [InlineData(LoadingScene.TRACKING_AUTHORIZED, 1)]
    [InlineData(LoadingScene.TRACKING_NOT_DETERMINED, 1)]
    [InlineData(LoadingScene.TRACKING_RESTRICTED, 0)]
    [InlineData(LoadingScene.TRACKING_DENIED, 0)]
    public void a_tracking_answer_records_the_consent_and_starts_loading(int status, int consent)
    {
        engine.Scenes.Register(GameScene.NAME, _ => new GameObject("GameRoot"));
        var go = new GameObject("LoadingScene");
        go.SetActive(false);
        var item = new GameObject("Item");
        item.SetActive(false);
        var loading = go.AddComponent<LoadingScene>();
        loading.objectsToLoad = new[] { item };
        go.SetActive(true);

        // Hands the answer over directly, as the platform callback would. Authorized and not
        // determined both count as consent, while restricted and denied are stored as 0.
        loading.OnAuthorizationRequestDone(status);

        // The fallback of -1 tells a consent that was never written apart from a stored 0.
        Assert.Equal(consent, PlayerPrefs.GetInt(LoadingScene.KEY_CONSENT_AGREED, -1));
        // No engine step has run, so the first object must already be active when the callback
        // returns.
        Assert.True(item.ActiveSelf);
    }

    [Fact]
    public void the_dont_destroy_on_load_component_keeps_its_object_across_scenes()
    {
        engine.Scenes.Register("Next", _ => new GameObject("Other"));
        var kept = new GameObject("Kept");
        kept.AddComponent<DontDestroyOnLoad>();
        var dropped = new GameObject("Dropped");

        // The load replaces the active scene at once, so both objects can be checked without a
        // step; the only difference between them is the component.
        engine.Scenes.LoadSceneNow("Next");

        Assert.True(kept.IsAlive());
        Assert.False(dropped.IsAlive());
    }

    [Fact]
    public void a_scene_transition_fades_the_cover_in_switches_stays_and_fades_out()
    {
        // Creates the global canvas, which owns the cover, without opening the loading or game
        // scene.
        InitScript.ensureServices();
        engine.Scenes.Register("Next", _ => new GameObject("NextRoot"));
        var cover = CanvasGlobal.instance!.groupSceneTransition!;
        var switches = 0;
        engine.Step();

        // The times are fade in, stay and fade out: the cover is opaque at 0.2 s, starts to clear
        // at 0.3 s and is gone at 0.5 s. The checks fall at 0.1, 0.25, 0.45 and 0.65 s, once in
        // each phase and once after the end.
        SceneHelper.performSceneTransition("Next", 0.2f, 0.1f, 0.2f, () => switches++);
        engine.Advance(0.1f);
        Assert.True(cover.GameObject.ActiveSelf);
        Assert.InRange(cover.Alpha, 0.35f, 0.65f);
        Assert.Equal(0, switches);

        engine.Advance(0.15f);
        // The callback comes with the scene switch, while the cover is opaque, and the last check
        // makes sure it does not come again.
        Assert.Equal(1, switches);
        Assert.Equal("Next", engine.Scenes.ActiveScene.Name);
        Assert.Equal(1f, cover.Alpha);

        engine.Advance(0.2f);
        Assert.InRange(cover.Alpha, 0.2f, 0.9f);
        engine.Advance(0.2f);
        Assert.False(cover.GameObject.ActiveSelf);
        Assert.Equal(0f, cover.Alpha);
        Assert.Equal(1, switches);
    }
}
