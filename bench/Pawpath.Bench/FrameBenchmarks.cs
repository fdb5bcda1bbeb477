/*
 * Builds a fixed scene of canvas, header, tile board and buttons on a headless host, then measures
 * single steps of it. Setup creates the host, fills the tile list through BuildScene, adds tweens
 * and routines when Animated is set, and runs warm-up frames before anything is measured. The
 * measured method only advances that same scene, so its state carries over from one call to the
 * next until Cleanup disposes the host.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pawpath.Engine;

namespace Pawpath.Bench;

using Engine = GameHost;

/// <summary>
/// One engine frame of a scene like a full board: about 150 objects (120 sprites, texts, panels),
/// with and without running tweens and routines. Headless, so this is the engine's own cost.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Engine _engine = null!;
    private readonly List<GameObject> _tiles = new();

    /// <summary>
    /// The benchmark runs once per value, so the gap between the two results is the cost of the
    /// tweens and routines.
    /// </summary>
    [Params(false, true)]
    public bool Animated { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new HeadlessBackend(), new GameHostOptions { Seed = 1 });
        BuildScene(_engine, _tiles);
        // Needs the tiles BuildScene has just added: the scale tweens take tiles 0, 7, 14, 21, 28
        // and 35, so the board must keep at least 36.
        if (Animated)
        {
            // A few long-running tweens and routines, like a level in progress.
            for (var i = 0; i < 6; i++)
                _tiles[i * 7].TweenScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            _tiles[3].TweenRotate(360, 2f).SetLoops(-1);
            var host = _tiles[0].AddComponent<RoutineHost>();
            for (var i = 0; i < 4; i++) host.StartRoutine(RoutineHost.Tick());
        }
        // Warm up: starts, caches, first layouts.
        _engine.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>
    /// A fixed time step moves the animations equally far per call, however fast the machine is.
    /// </summary>
    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);

    internal static void BuildScene(Engine engine, List<GameObject> tiles)
    {
        var canvas = new GameObject("Canvas");
        canvas.Stretch();
        canvas.AddComponent<Image>().Color = new Color(0.55f, 0.8f, 0.95f);
        var hud = new GameObject("Hud", canvas);
        hud.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        hud.SizeDelta = new Vector2(1000, 160);
        hud.AddComponent<RoundedPanel>().CornerRadius = 30;
        for (var i = 0; i < 4; i++)
        {
            var label = new GameObject($"Label{i}", hud) { LocalPosition = new Vector3(-360 + i * 240, 0, 0) };
            label.SizeDelta = new Vector2(220, 80);
            var text = label.AddComponent<Text>();
            // Labels 2 and 3 carry colour tags around 2000 and 3000, so tagged text is part of the
            // frame as well as plain text.
            text.Content = i == 0 ? "Level 12" : i == 1 ? "02:05" : $"<color=#FFD000>{i * 1000}</color>";
            text.FontSize = 44;
        }
        var board = new GameObject("Board", canvas) { LocalPosition = new Vector3(-388, 700, 0) };
        var face = engine.Resources.LoadSprite("ui/tile_face");
        // Without a tiles folder the list is empty and the icons get a null sprite, but the object
        // count stays the same. Ordinal order keeps the choice of pictures independent of the
        // order the file system lists them in.
        var animals = Directory.Exists(Path.Combine(engine.Resources.AssetRoot, "tiles"))
            ? Directory.GetFiles(Path.Combine(engine.Resources.AssetRoot, "tiles"), "*.png").Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
        for (var i = 0; i < 60; i++)
        {
            // Eight tiles to a row, 111 apart, going down: tile 13 is column 5, row 1, at (555,
            // -111). Sixty tiles fill seven rows and half of the eighth.
            var tile = new GameObject($"Cell{i}", board) { LocalPosition = new Vector3(i % 8 * 111, -(i / 8) * 111, 0) };
            tile.SizeDelta = new Vector2(104, 104);
            var img = tile.AddComponent<Image>();
            img.Sprite = face;
            img.RaycastTarget = true;
            var icon = new GameObject("Icon", tile);
            icon.SizeDelta = new Vector2(84, 84);
            icon.AddComponent<Image>().Sprite = animals.Length > 0
                ? engine.Resources.LoadSprite("tiles/" + Path.GetFileNameWithoutExtension(animals[i % animals.Length]))
                : null;
            tiles.Add(tile);
        }
        for (var i = 0; i < 6; i++)
        {
            var button = new GameObject($"Booster{i}", canvas) { LocalPosition = new Vector3(-400 + i * 160, -820, 0) };
            button.SizeDelta = new Vector2(140, 140);
            button.AddComponent<RoundedPanel>().CornerRadius = 40;
            button.AddComponent<Button>();
            var count = new GameObject("Count", button);
            count.SizeDelta = new Vector2(60, 40);
            count.AddComponent<Text>().Content = "3";
        }
    }

    private sealed class RoutineHost : Component
    {
        private static readonly WaitForSeconds Wait = new(0.25f);

        /// <summary>
        /// Never ends, so the routines stay active through the measured frames. The shared Wait
        /// avoids creating a new wait object on each pass.
        /// </summary>
        public static IEnumerator Tick()
        {
            while (true)
            {
                yield return Wait;
                yield return null;
            }
        }
    }
}
