using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>Builds the game scene "Game": background, level HUD and the board with its effects.</summary>
public static class GameScene
{
    public const string NAME = "Game";
    public const float HUD_TOP_MARGIN = 36;
    public const float PLAY_AREA_SIDE_MARGIN = 28;
    public const float PLAY_AREA_BOTTOM_MARGIN = 48;
    public const float BOARD_PADDING = 26;
    /// <summary>Small boards grow to fill the area, but not so much that they look like a toy.</summary>
    public const float MAX_BOARD_SCALE = 1.5f;

    private static readonly Color SKY_TOP = Color.FromBytes(120, 196, 236);
    private static readonly Color SKY_BOTTOM = Color.FromBytes(192, 236, 206);

    /// <summary>Registers the scene; <paramref name="startLevel"/> above 1 starts the first game further on (screenshots).</summary>
    public static void register(Engine engine, int startLevel = 1)
    {
        engine.Scenes.Register(NAME, _ => build(engine, startLevel));
    }

    public static GameController build(Engine engine, int startLevel = 1)
    {
        engine.ClearColor = SKY_BOTTOM;
        // The loading scene reads the skin normally; the game scene is the first scene for now.
        SkinHelper.init();
        if (SoundManager.instance is null)
        {
            GameSetting.init();
            SoundManager.create();
        }
        CanvasGlobal.create();

        buildBackground(engine);

        var canvas = new GameObject("Canvas") { SizeDelta = new Vector2(CanvasViewport.DesignWidth, CanvasViewport.DesignHeight) };

        var services = new GameObject("Services", canvas);
        services.SetActive(false);
        var skinMeta = services.AddComponent<SkinMeta>();
        skinMeta.listSkin.Add(SkinAsset.fromTilesFolder(1));
        services.SetActive(true);

        var hud = UiDirectorLevel.build(canvas);
        var hudTop = CanvasViewport.DesignHeight / 2 - HUD_TOP_MARGIN - UiDirectorLevel.HUD_HEIGHT / 2;
        hud.GameObject.LocalPosition = new Vector3(0, hudTop, 0);

        var playTop = hudTop - UiDirectorLevel.HUD_HEIGHT / 2 - 12;
        var playBottom = -CanvasViewport.DesignHeight / 2 + PLAY_AREA_BOTTOM_MARGIN;
        var playArea = new GameObject("PlayArea", canvas)
        {
            SizeDelta = new Vector2(CanvasViewport.DesignWidth - 2 * PLAY_AREA_SIDE_MARGIN, playTop - playBottom),
            LocalPosition = new Vector3(0, (playTop + playBottom) / 2, 0),
        };

        var boardRoot = new GameObject("BoardRoot", playArea);
        boardRoot.SetActive(false);
        var group = boardRoot.AddComponent<CanvasGroup>();
        var backdrop = new GameObject("Backdrop", boardRoot);
        var backdropPanel = backdrop.AddComponent<RoundedPanel>();
        backdropPanel.Color = new Color(1f, 1f, 1f, 0.30f);
        backdropPanel.CornerRadius = 36;
        backdropPanel.OutlineColor = new Color(1f, 1f, 1f, 0.65f);
        backdropPanel.OutlineThickness = 4;
        backdropPanel.ShadowColor = new Color(0.1f, 0.25f, 0.35f, 0.18f);
        backdropPanel.ShadowOffset = new Vector2(0, -10);
        var board = new GameObject("Board", boardRoot);
        var lineBuilder = LineBuilder.create(boardRoot);
        var fxLayer = new GameObject("Explosions", boardRoot);
        var rocketDriver = CurveTransitionDriver.create(boardRoot);
        var fitter = boardRoot.AddComponent<BoardFitter>();
        fitter.playArea = playArea;
        fitter.backdrop = backdrop;

        var pools = new GameObject("Pools", canvas);
        var cellPooler = makePool(pools, "CellPooler", CellView.template, GameController.MAX_BOARD_SIZE_X * GameController.MAX_BOARD_SIZE_Y);
        var explosionPoolers = new List<ObjectPooler>
        {
            makePool(fxLayer, "SparkBurstPooler", new Template("SparkBurst", CellExplosionFx.buildSparkBurst), 6),
            makePool(fxLayer, "BubblePopPooler", new Template("BubblePop", CellExplosionFx.buildBubblePop), 6),
        };

        var controllerObject = new GameObject("GameController", canvas);
        controllerObject.SetActive(false);
        var gc = controllerObject.AddComponent<GameController>();
        gc.cellPooler = cellPooler;
        gc.boardTransform = board;
        gc.boardCanvasGroup = group;
        gc.lineBuilder = lineBuilder;
        gc.rocketTransitionDriver = rocketDriver;
        gc.listCellExplosionFxPooler = explosionPoolers;
        gc.startLevel = Math.Max(1, startLevel);
        boardRoot.SetActive(true);
        controllerObject.SetActive(true);
        TutorialMeta.build(canvas);
        return gc;
    }

    private static ObjectPoolerInactive makePool(GameObject parent, string name, Template template, int size)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var pool = go.AddComponent<ObjectPoolerInactive>();
        pool.templateObject = template;
        pool.initSize = size;
        go.SetActive(true);
        return pool;
    }

    // ---- background ----------------------------------------------------------------------------

    private static void buildBackground(Engine engine)
    {
        var background = new GameObject("Background");
        background.Stretch();
        var sky = background.AddComponent<Image>();
        sky.Sprite = gradientSprite(engine);

        // Soft bubbles and paw prints, faint enough never to compete with the tiles.
        var decoration = new GameObject("Decoration", background);
        decoration.Stretch();
        var bubbles = new (float x, float y, float r, float a)[]
        {
            (-470, 760, 210, 0.10f), (520, 420, 260, 0.08f), (-560, -180, 240, 0.07f),
            (430, -700, 300, 0.08f), (-300, -900, 180, 0.09f), (120, 980, 160, 0.07f),
        };
        foreach (var (x, y, r, a) in bubbles) circle(decoration, x, y, r, new Color(1, 1, 1, a));
        var paws = new (float x, float y, float size, float angle)[]
        {
            (-420, 520, 70, 20), (-330, 380, 60, -10), (450, 80, 64, -25), (380, -60, 56, 5),
            (-440, -520, 66, 15), (470, -420, 58, -20), (-80, -880, 52, 30),
        };
        foreach (var (x, y, size, angle) in paws) paw(decoration, x, y, size, angle);
    }

    private static Sprite gradientSprite(Engine engine)
    {
        const int height = 256;
        var pixels = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            var t = y / (float)(height - 1);
            // A slight ease keeps the upper sky lighter for longer.
            t = t * t * (3 - 2 * t);
            pixels[y * 4] = toByte(SKY_TOP.R + (SKY_BOTTOM.R - SKY_TOP.R) * t);
            pixels[y * 4 + 1] = toByte(SKY_TOP.G + (SKY_BOTTOM.G - SKY_TOP.G) * t);
            pixels[y * 4 + 2] = toByte(SKY_TOP.B + (SKY_BOTTOM.B - SKY_TOP.B) * t);
            pixels[y * 4 + 3] = 255;
        }
        var texture = engine.Backend.Renderer.CreateTexture("background_gradient", 1, height, pixels, new TextureOptions(NoAtlas: true));
        return new Sprite(texture, "background_gradient");
    }

    private static byte toByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private static void circle(GameObject parent, float x, float y, float radius, Color color)
    {
        var go = new GameObject("Bubble", parent)
        {
            SizeDelta = new Vector2(radius * 2, radius * 2),
            LocalPosition = new Vector3(x, y, 0),
        };
        go.AddComponent<Circle>().Color = color;
    }

    private static void paw(GameObject parent, float x, float y, float size, float angle)
    {
        var go = new GameObject("Paw", parent) { LocalPosition = new Vector3(x, y, 0), LocalRotation = angle };
        var ink = new Color(1, 1, 1, 0.16f);
        circle(go, 0, -size * 0.15f, size * 0.42f, ink);
        circle(go, -size * 0.42f, size * 0.28f, size * 0.16f, ink);
        circle(go, -size * 0.15f, size * 0.48f, size * 0.17f, ink);
        circle(go, size * 0.15f, size * 0.48f, size * 0.17f, ink);
        circle(go, size * 0.42f, size * 0.28f, size * 0.16f, ink);
    }
}

/// <summary>Scales the board so the current level's grid fills the play area, and sizes its backdrop.</summary>
public class BoardFitter : Component, EventListener<int>
{
    public GameObject? playArea;
    public GameObject? backdrop;

    protected override void OnEnable() => EventRegister.StartEventListener<int>(this);

    protected override void OnDisable() => EventRegister.StopEventListener<int>(this);

    public void OnEvent(int code)
    {
        if (code == GameEvent.LEVEL_CHANGED_EVENT) fit();
    }

    public void fit()
    {
        var gc = GameController.instance;
        if (gc is null || playArea is null) return;
        var gridSize = new Vector2(gc.boardSizeX * Cell.CELL_SIZE, gc.boardSizeY * Cell.CELL_SIZE);
        var padded = gridSize + new Vector2(2 * GameScene.BOARD_PADDING, 2 * GameScene.BOARD_PADDING);
        var area = playArea.SizeDelta;
        var scale = fitScale(padded, area);
        GameObject.LocalScale = new Vector3(scale, scale, 1);
        if (backdrop is not null) backdrop.SizeDelta = padded;
    }

    public static float fitScale(Vector2 content, Vector2 area) =>
        content.X <= 0 || content.Y <= 0 ? 1 : MathF.Min(GameScene.MAX_BOARD_SCALE, MathF.Min(area.X / content.X, area.Y / content.Y));
}

/// <summary>The tile template: a rounded face, the selection face and the animal picture on top.</summary>
public static class CellView
{
    public const float FACE_SIZE = 108;

    public static readonly Template template = new("Cell", build);

    public static GameObject build(GameObject? parent)
    {
        var root = new GameObject("Cell", parent);
        root.SetActive(false);
        root.SizeDelta = new Vector2(Cell.CELL_SIZE, Cell.CELL_SIZE);

        var face = new GameObject("Face", root) { SizeDelta = new Vector2(FACE_SIZE, FACE_SIZE) };
        var faceImage = face.AddComponent<Image>();
        faceImage.Sprite = Resources.LoadSprite("ui/tile_face");
        faceImage.RaycastTarget = true;

        var touched = new GameObject("BgTouched", root) { SizeDelta = new Vector2(FACE_SIZE, FACE_SIZE) };
        touched.AddComponent<Image>().Sprite = Resources.LoadSprite("ui/tile_face_selected");
        touched.SetActive(false);

        var iconObject = new GameObject("Icon", root) { LocalPosition = new Vector3(0, 4, 0) };
        var icon = iconObject.AddComponent<Image>();
        icon.PreserveAspect = true;

        var cell = root.AddComponent<Cell>();
        cell.icon = icon;
        cell.bgTouched = touched;
        return root;
    }
}
