using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// Builds the loading scene "Loading": the start-up object and the app-wide managers first, then the
/// loading screen with the game's name, a row of animal tiles that pop in as they load, a spinner and a
/// bar that fills while the screen stays up.
/// </summary>
public static class LoadingScreen
{
    public const string NAME = "Loading";
    public const string TITLE = "Pawpath";
    public const string LOADING_TEXT = "Loading…";
    /// <summary>The version label's object, small in the bottom right corner.</summary>
    public const string VERSION_OBJECT = "Version";
    public const int VERSION_FONT_SIZE = 30;
    /// <summary>Above every scene, below the global canvas and its popups.</summary>
    public const int SORTING_ORDER = 900;
    public const float TILE_SIZE = 168;
    public const float TILE_SPACING = 188;
    public const float TILE_POP_DURATION = 0.35f;

    /// <summary>The animals that greet the player, in the order they pop in.</summary>
    public static readonly string[] TILE_NAMES = { "cat", "dog", "panda", "fox", "rabbit" };

    private static readonly Color TITLE_INK = Color.FromBytes(38, 92, 140);
    private static readonly Color BAR_FILL = Color.FromBytes(255, 168, 64);

    public static void register(GameHost engine) => engine.Scenes.Register(NAME, _ => build(engine));

    public static LoadingScene build(GameHost engine)
    {
        engine.ClearColor = SkyBackground.SKY_BOTTOM;
        // The start-up object runs before anything that reads the state it loads.
        InitScript.ensureServices();

        var root = new GameObject("LoadingCanvas") { SortingOrder = SORTING_ORDER };
        root.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        SkyBackground.build(engine, root);
        // The cover swallows taps until it fades off the game.
        var blocker = root.AddComponent<Image>();
        blocker.Color = Color.Clear;
        blocker.RaycastTarget = true;

        var content = new GameObject("Content", root) { SizeDelta = new Vector2(CanvasViewport.DesignWidth, CanvasViewport.DesignHeight) };

        title(content, new Vector2(0, 470));

        var tiles = new GameObject("Tiles", content) { LocalPosition = new Vector3(0, 90, 0), SizeDelta = new Vector2(CanvasViewport.DesignWidth, TILE_SIZE) };
        var objectsToLoad = new GameObject[TILE_NAMES.Length];
        for (var i = 0; i < TILE_NAMES.Length; i++)
        {
            var x = (i - (TILE_NAMES.Length - 1) / 2f) * TILE_SPACING;
            objectsToLoad[i] = tile(tiles, TILE_NAMES[i], new Vector2(x, i % 2 == 0 ? 0 : -26));
        }

        var spinner = new GameObject("Spinner", content) { LocalPosition = new Vector3(0, -330, 0), SizeDelta = new Vector2(120, 120) };
        const int dots = 10;
        for (var i = 0; i < dots; i++)
        {
            var angle = i * MathF.Tau / dots;
            var dotSize = 14 + 12 * i / (float)(dots - 1);
            var dot = new GameObject("Dot", spinner)
            {
                LocalPosition = new Vector3(MathF.Cos(angle) * 48, MathF.Sin(angle) * 48, 0),
                SizeDelta = new Vector2(dotSize, dotSize),
            };
            dot.AddComponent<Circle>().Color = new Color(1, 1, 1, 0.25f + 0.75f * i / (dots - 1));
        }
        // Dots grow anticlockwise, so the head leads when the ring turns that way.
        spinner.AddComponent<ImageSpiner>().speed = 300f;

        var barObject = new GameObject("ProgressBar", content) { LocalPosition = new Vector3(0, -500, 0), SizeDelta = new Vector2(620, 40) };
        barObject.SetActive(false);
        var bar = barObject.AddComponent<ProgressBar>();
        barObject.SetActive(true);
        bar.Background.Color = new Color(1, 1, 1, 0.45f);
        bar.Background.OutlineColor = new Color(1, 1, 1, 0.85f);
        bar.Background.OutlineThickness = 4;
        bar.Fill.Color = BAR_FILL;

        caption(content, "LoadingText", LOADING_TEXT, new Vector2(0, -575), new Vector2(620, 70), 46);

        // Its own small element: what a player quotes in a bug report, out of the way of everything else.
        var version = new GameObject(VERSION_OBJECT, content)
        {
            LocalPosition = new Vector3(CanvasViewport.DesignWidth / 2 - 130, -CanvasViewport.DesignHeight / 2 + 40, 0),
            SizeDelta = new Vector2(220, 44),
        };
        var versionText = version.AddComponent<Text>();
        versionText.Content = GameVersion.label;
        versionText.FontSize = VERSION_FONT_SIZE;
        versionText.RichText = false;
        versionText.Color = new Color(1, 1, 1, 0.85f);
        versionText.Outline = TITLE_INK.WithAlpha(0.5f);
        versionText.OutlineWidth = 2;

        var sceneObject = new GameObject("LoadingScene");
        sceneObject.SetActive(false);
        var loading = sceneObject.AddComponent<LoadingScene>();
        loading.rootCanvas = group;
        loading.objectsToLoad = objectsToLoad;
        loading.progressBar = bar;
        sceneObject.SetActive(true);
        return loading;
    }

    /// <summary>The game's name in the loading screen's lettering: white, outlined in deep blue, with a soft shadow.</summary>
    public static Text title(GameObject parent, Vector2 position)
    {
        var title = new GameObject("Title", parent) { LocalPosition = new Vector3(position, 0), SizeDelta = new Vector2(1000, 260) };
        var titleText = title.AddComponent<Text>();
        titleText.Content = TITLE;
        titleText.Font = Resources.LoadFont("fonts/Fredoka-Bold");
        titleText.FontSize = 210;
        titleText.RichText = false;
        titleText.Color = Color.White;
        titleText.Outline = TITLE_INK;
        titleText.OutlineWidth = 10;
        titleText.Shadow = TITLE_INK.WithAlpha(0.35f);
        titleText.ShadowOffset = new Vector2(0, -14);
        return titleText;
    }

    /// <summary>White text with the title's blue outline, for lines under the title.</summary>
    public static Text caption(GameObject parent, string name, string content, Vector2 position, Vector2 size, float fontSize)
    {
        var go = new GameObject(name, parent) { LocalPosition = new Vector3(position, 0), SizeDelta = size };
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.RichText = false;
        text.Color = Color.White;
        text.Outline = TITLE_INK.WithAlpha(0.7f);
        text.OutlineWidth = 3;
        return text;
    }

    /// <summary>The orange of the loading bar's fill, for what the player should press next.</summary>
    public static Color accent => BAR_FILL;

    /// <summary>An animal on a tile face, inactive until the loading screen brings it up.</summary>
    private static GameObject tile(GameObject parent, string animal, Vector2 position)
    {
        var go = new GameObject(animal, parent) { LocalPosition = new Vector3(position, 0), SizeDelta = new Vector2(TILE_SIZE, TILE_SIZE) };
        go.SetActive(false);
        tileFace(go, animal);
        go.AddComponent<PopIn>().duration = TILE_POP_DURATION;
        return go;
    }

    /// <summary>Dresses <paramref name="go"/> as an animal tile: the cream face and the animal's picture on it.</summary>
    public static void tileFace(GameObject go, string animal)
    {
        var face = go.AddComponent<Image>();
        face.Sprite = Resources.LoadSprite("ui/tile_face");
        var size = go.SizeDelta.X;
        var icon = new GameObject("Icon", go) { LocalPosition = new Vector3(0, size * 6 / TILE_SIZE, 0), SizeDelta = new Vector2(size * 0.78f, size * 0.78f) };
        var picture = icon.AddComponent<Image>();
        picture.Sprite = Resources.LoadSprite("tiles/" + animal);
        picture.PreserveAspect = true;
        if (picture.Sprite is null) picture.Enabled = false;
    }
}
