using System.Numerics;
using Pawpath.Engine;

namespace Pawpath.App;

/// <summary>
/// A title scene (--scene Start) in the loading screen's look, that proves the window, pictures, text, animation
/// and clicks work end to end; Play goes on to the game through the loading screen.
/// </summary>
internal static class StartScene
{
    public const string Name = "Start";
    public const string ButtonLabel = "Play";

    /// <summary>The loading screen's animals first, so the two screens greet the player alike.</summary>
    private static readonly string[] Animals = LoadingScreen.TILE_NAMES.Concat(new[] { "owl", "frog", "penguin" }).ToArray();
    private static readonly Color ButtonInk = Color.FromBytes(196, 102, 34);

    public static void Build(Scene scene)
    {
        var engine = GameHost.Current!;
        engine.ClearColor = SkyBackground.SKY_BOTTOM;

        var root = new GameObject("Canvas");
        root.Stretch();
        SkyBackground.build(engine, root);
        // Kept across Play, so the log shows focus changes up to the close wherever the player went.
        var focus = new GameObject("FocusLogger");
        focus.AddComponent<FocusLogger>();
        GameObject.DontDestroyOnLoad(focus);

        var content = new GameObject("Content", root) { SizeDelta = new Vector2(CanvasViewport.DesignWidth, CanvasViewport.DesignHeight) };
        LoadingScreen.title(content, new Vector2(0, 560));
        LoadingScreen.caption(content, "Subtitle", "Join two matching animals with a short path", new Vector2(0, 380), new Vector2(1000, 80), 48);

        var board = new GameObject("Board", content) { LocalPosition = new Vector3(0, 20, 0), SizeDelta = new Vector2(900, 460) };
        for (var i = 0; i < Animals.Length; i++)
        {
            var x = (i % 4 - 1.5f) * LoadingScreen.TILE_SPACING * 1.1f;
            var y = 115 - (i / 4) * 230 + (i % 2 == 0 ? 0 : -18);
            var tile = new GameObject(Animals[i], board) { LocalPosition = new Vector3(x, y, 0), SizeDelta = new Vector2(LoadingScreen.TILE_SIZE * 1.1f, LoadingScreen.TILE_SIZE * 1.1f) };
            LoadingScreen.tileFace(tile, Animals[i]);
            if (i == 1 || i == 6) tile.AddComponent(new Bob { Phase = i });
        }

        var button = new GameObject("StartButton", content) { LocalPosition = new Vector3(0, -420, 0), SizeDelta = new Vector2(560, 170) };
        button.AddComponent(new Panel { Color = LoadingScreen.accent, Radius = 85, Outline = Color.White, OutlineWidth = 6, RaycastTarget = true });
        var label = new GameObject("Label", button) { SizeDelta = new Vector2(560, 170) };
        var labelText = label.AddComponent<Text>();
        labelText.Content = ButtonLabel;
        labelText.Font = Resources.LoadFont("fonts/Fredoka-Bold");
        labelText.FontSize = 88;
        labelText.RichText = false;
        labelText.Color = Color.White;
        labelText.Outline = ButtonInk;
        labelText.OutlineWidth = 5;
        // An engine button, so that the keyboard reaches it as it does every other (Enter shows the ring, then presses).
        var play = button.AddComponent<Button>();
        play.PreferredFocus = true;
        play.OnClick.AddListener(static () =>
        {
            Log.Info("Start button clicked");
            GameHost.Current!.Scenes.LoadScene(LoadingScreen.NAME);
        });
        button.AddComponent(new PlayButton());

        LoadingScreen.caption(content, "Hint", "Click Play to start a game", new Vector2(0, -600), new Vector2(1000, 70), 40);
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
            // Drawn after the fill so that it lies on top. The width defaults to 0, which leaves
            // the Play button without an outline.
            if (OutlineWidth > 0) renderer.DrawRoundedRectOutline(context.World, r, Radius, OutlineWidth, context.Tint(Outline));
        }
    }

    /// <summary>Gently bobs and tilts its tile.</summary>
    internal sealed class Bob : Component
    {
        private Vector3 _home;
        public float Phase { get; init; }

        /// <summary>
        /// The resting place is taken once, so the tile has to be in position before Start. Update
        /// offsets from it and not from the current position, which keeps the tile from drifting.
        /// </summary>
        protected override void Start() => _home = GameObject.LocalPosition;

        protected override void Update()
        {
            // At 2.2 radians a second one bob of 14 units up and down lasts about 2.9 s; the tilt
            // of 7 either way runs at half that rate, about 5.7 s.
            var t = Time.UnscaledTime * 2.2f + Phase;
            GameObject.LocalPosition = _home + new Vector3(0, MathF.Sin(t) * 14f, 0);
            GameObject.LocalRotation = MathF.Sin(t * 0.5f) * 7f;
        }
    }

    /// <summary>Play, pressed and released over it, goes on to the game the way a normal start does, through the loading screen.</summary>
    internal sealed class PlayButton : Component
    {
        /// <summary>
        /// NaN equals nothing, so the first frame always counts as a move and records a real
        /// position.
        /// </summary>
        private Vector2 _reported = new(float.NaN);
        private int _stableFrames;

        protected override void Update() => ReportPosition();

        /// <summary>Logs where the button is in window pixels once the window has settled (for the window tests).</summary>
        private void ReportPosition()
        {
            // The centre goes from the object's own space through its world matrix to the canvas,
            // and from there to window pixels.
            var centre = Engine.Viewport.ToScreen(Vector2.Transform(GameObject.LocalRect.Center, GameObject.WorldMatrix));
            var rounded = new Vector2(MathF.Round(centre.X), MathF.Round(centre.Y));
            if (rounded != _reported)
            {
                _reported = rounded;
                _stableFrames = 0;
                return;
            }
            // Equality, not a minimum, so the line is logged once per resting place: the count
            // runs on past 10 until a move, such as after a resize, sets it back to 0.
            if (++_stableFrames == 10)
                Log.Info($"Start button at {rounded.X:0},{rounded.Y:0} in a {Engine.Viewport.ScreenWidth}x{Engine.Viewport.ScreenHeight} window");
        }
    }

    internal sealed class FocusLogger : Component
    {
        protected override void OnApplicationFocus(bool hasFocus) => Log.Info(hasFocus ? "Application focus gained" : "Application focus lost");
    }
}
