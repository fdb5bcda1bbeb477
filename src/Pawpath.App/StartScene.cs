using System.Numerics;
using Pawpath.Engine;

namespace Pawpath.App;

/// <summary>
/// A plain title scene (--scene Start) that proves the window, pictures, text, animation and clicks work end
/// to end; Play goes on to the game through the loading screen.
/// </summary>
internal static class StartScene
{
    public const string Name = "Start";
    public const string ButtonLabel = "Play";

    private static readonly Color Ink = Color.FromBytes(74, 52, 40);
    private static readonly Color[] TileColours =
    {
        Color.FromBytes(244, 132, 95), Color.FromBytes(109, 190, 157), Color.FromBytes(121, 160, 232), Color.FromBytes(247, 197, 72),
        Color.FromBytes(192, 132, 222), Color.FromBytes(240, 120, 150), Color.FromBytes(130, 200, 220), Color.FromBytes(160, 200, 90),
    };

    public static void Build(Scene scene)
    {
        var engine = GameHost.Current!;
        engine.ClearColor = Color.FromBytes(252, 241, 222);
        var font = engine.Resources.DefaultFont;

        var root = new GameObject("Canvas");
        root.Stretch();
        // Kept across Play, so the log shows focus changes up to the close wherever the player went.
        var focus = new GameObject("FocusLogger");
        focus.AddComponent<FocusLogger>();
        GameObject.DontDestroyOnLoad(focus);

        var title = Child(root, "Title", new Vector2(0, 640), new Vector2(1000, 200));
        title.AddComponent(new TextLine { Text = "Pawpath", Size = 170, Font = font, Color = Ink });
        var sub = Child(root, "Subtitle", new Vector2(0, 500), new Vector2(1000, 80));
        sub.AddComponent(new TextLine { Text = "Join two matching animals with a short path", Size = 44, Font = font, Color = Ink.WithAlpha(0.8f) });

        var board = Child(root, "Board", new Vector2(0, 20), new Vector2(960, 600));
        board.AddComponent(new Panel { Color = Color.FromBytes(255, 255, 255, 200), Radius = 48, Outline = Color.FromBytes(226, 200, 170), OutlineWidth = 6 });
        var sprites = LoadTiles(engine);
        for (var i = 0; i < 8; i++)
        {
            var x = -330 + (i % 4) * 220;
            var y = 130 - (i / 4) * 240;
            var tile = Child(board, $"Tile{i}", new Vector2(x, y), new Vector2(190, 190));
            tile.AddComponent(new TileGraphic { Sprite = sprites.Count > 0 ? sprites[i % sprites.Count] : null, Color = Color.White, Fill = TileColours[i] });
            if (i == 1 || i == 6) tile.AddComponent(new Bob { Phase = i });
        }

        var button = Child(root, "StartButton", new Vector2(0, -520), new Vector2(560, 170));
        button.AddComponent(new Panel { Color = Color.FromBytes(243, 128, 70), Radius = 85, RaycastTarget = true });
        var label = Child(button, "Label", Vector2.Zero, new Vector2(560, 170));
        label.AddComponent(new TextLine { Text = ButtonLabel, Size = 80, Font = font, Color = Color.White });
        button.AddComponent(new PlayButton());

        var hint = Child(root, "Hint", new Vector2(0, -760), new Vector2(1000, 60));
        hint.AddComponent(new TextLine { Text = "Click Play to start a game", Size = 34, Font = font, Color = Ink.WithAlpha(0.7f) });
    }

    private static GameObject Child(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent) { LocalPosition = new Vector3(pos, 0), SizeDelta = size };
        return go;
    }

    private static List<Sprite> LoadTiles(GameHost engine)
    {
        var dir = Path.Combine(engine.Resources.AssetRoot, "tiles");
        var list = new List<Sprite>();
        if (!Directory.Exists(dir)) return list;
        foreach (var f in Directory.GetFiles(dir, "*.png").OrderBy(f => f, StringComparer.Ordinal).Take(8))
        {
            if (engine.Resources.LoadSprite("tiles/" + Path.GetFileNameWithoutExtension(f)) is { } s) list.Add(s);
        }
        return list;
    }

    internal sealed class Panel : Graphic
    {
        public float Radius { get; init; }
        public Color Outline { get; init; }
        public float OutlineWidth { get; init; }

        protected override void Draw(IRenderer renderer, in DrawContext context)
        {
            var r = GameObject.LocalRect;
            renderer.DrawRoundedRect(context.World, r, Radius, context.Tint(Color));
            if (OutlineWidth > 0) renderer.DrawRoundedRectOutline(context.World, r, Radius, OutlineWidth, context.Tint(Outline));
        }
    }

    /// <summary>A tile picture, or a coloured rounded square while there are no pictures.</summary>
    internal sealed class TileGraphic : Graphic
    {
        public Sprite? Sprite { get; init; }
        public Color Fill { get; init; }

        protected override void Draw(IRenderer renderer, in DrawContext context)
        {
            var r = GameObject.LocalRect;
            if (Sprite is { } s)
            {
                renderer.DrawTexture(s.Texture, context.World, r, s.Uv, context.Tint(Color));
                return;
            }
            renderer.DrawRoundedRect(context.World, r, r.Width * 0.2f, context.Tint(Fill));
            renderer.DrawCircle(context.World, r.Center, r.Width * 0.3f, context.Tint(Color.White.WithAlpha(0.85f)));
            renderer.DrawCircle(context.World, r.Center + new Vector2(-r.Width * 0.1f, r.Width * 0.05f), r.Width * 0.05f, context.Tint(Ink));
            renderer.DrawCircle(context.World, r.Center + new Vector2(r.Width * 0.1f, r.Width * 0.05f), r.Width * 0.05f, context.Tint(Ink));
        }
    }

    /// <summary>One line of text centred in the object's rectangle.</summary>
    internal sealed class TextLine : Graphic
    {
        public string Text { get; set; } = "";
        public float Size { get; init; } = 48;
        public Font? Font { get; init; }

        protected override void Draw(IRenderer renderer, in DrawContext context)
        {
            if (Font is null || Text.Length == 0) return;
            var size = renderer.MeasureText(Font, Text, Size);
            var c = GameObject.LocalRect.Center;
            renderer.DrawText(Font, Text, context.World, new Vector2(c.X - size.X / 2, c.Y + size.Y / 2), Size, context.Tint(Color));
        }
    }

    /// <summary>Gently bobs and tilts its tile.</summary>
    internal sealed class Bob : Component
    {
        private Vector3 _home;
        public float Phase { get; init; }

        protected override void Start() => _home = GameObject.LocalPosition;

        protected override void Update()
        {
            var t = Time.UnscaledTime * 2.2f + Phase;
            GameObject.LocalPosition = _home + new Vector3(0, MathF.Sin(t) * 14f, 0);
            GameObject.LocalRotation = MathF.Sin(t * 0.5f) * 7f;
        }
    }

    /// <summary>Play, pressed and released over it, goes on to the game the way a normal start does, through the loading screen.</summary>
    internal sealed class PlayButton : Component
    {
        private bool _armed;
        private Vector2 _reported = new(float.NaN);
        private int _stableFrames;

        protected override void Update()
        {
            ReportPosition();
            var input = Engine.Backend.Input;
            if (input.PointerPressed) _armed = IsOver(input.PointerPosition);
            if (!input.PointerReleased) return;
            if (_armed && IsOver(input.PointerPosition))
            {
                Log.Info("Start button clicked");
                Engine.Scenes.LoadScene(LoadingScreen.NAME);
            }
            _armed = false;
        }

        private bool IsOver(Vector2 screen) => Engine.Raycast(Engine.Viewport.ToCanvas(screen)) == GameObject;

        /// <summary>Logs where the button is in window pixels once the window has settled (for the window tests).</summary>
        private void ReportPosition()
        {
            var centre = Engine.Viewport.ToScreen(Vector2.Transform(GameObject.LocalRect.Center, GameObject.WorldMatrix));
            var rounded = new Vector2(MathF.Round(centre.X), MathF.Round(centre.Y));
            if (rounded != _reported)
            {
                _reported = rounded;
                _stableFrames = 0;
                return;
            }
            if (++_stableFrames == 10)
                Log.Info($"Start button at {rounded.X:0},{rounded.Y:0} in a {Engine.Viewport.ScreenWidth}x{Engine.Viewport.ScreenHeight} window");
        }
    }

    internal sealed class FocusLogger : Component
    {
        protected override void OnApplicationFocus(bool hasFocus) => Log.Info(hasFocus ? "Application focus gained" : "Application focus lost");
    }
}
