using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// A full 14 x 8 board of tile pictures from one atlas over a cleared background, at 60 fps through a 2D camera
// scaled from the 1080 x 1920 design canvas: what a bare board draws, with nothing else.
// Usage: BareRaylib ASSET_DIR FRAMES [WIDTH HEIGHT]   (540 x 960 by default)
var assets = args.Length > 0 ? args[0] : "assets";
var frames = args.Length > 1 ? int.Parse(args[1]) : 600;
var width = args.Length > 3 ? int.Parse(args[2]) : 540;
var height = args.Length > 3 ? int.Parse(args[3]) : 960;
const int Rows = 14, Cols = 8, Cell = 111, Tile = 128;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "bare");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(60);

var files = Directory.GetFiles(Path.Combine(assets, "tiles"), "*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray();
var perRow = 8;
var atlasImage = Raylib.GenImageColor(perRow * Tile, (files.Length + perRow - 1) / perRow * Tile, Color.Blank);
for (var i = 0; i < files.Length; i++)
{
    var img = Raylib.LoadImage(files[i]);
    Raylib.ImageResize(ref img, Tile, Tile);
    Raylib.ImageDraw(ref atlasImage, img, new Rectangle(0, 0, Tile, Tile), new Rectangle(i % perRow * Tile, i / perRow * Tile, Tile, Tile), Color.White);
    Raylib.UnloadImage(img);
}
var atlas = Raylib.LoadTextureFromImage(atlasImage);
Raylib.UnloadImage(atlasImage);
Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);

// Uniform fit of the portrait canvas, centred, as the game maps it.
var zoom = MathF.Min(width / 1080f, height / 1920f);
var camera = new Camera2D { Zoom = zoom, Offset = new Vector2((width - 1080 * zoom) / 2, (height - 1920 * zoom) / 2) };
var firstFrame = true;
for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(40, 44, 52, 255));
    Raylib.BeginMode2D(camera);
    var left = (1080 - Cols * Cell) / 2f;
    var top = 360f;
    for (var r = 0; r < Rows; r++)
    for (var c = 0; c < Cols; c++)
    {
        var k = (r * Cols + c) % files.Length;
        var src = new Rectangle(k % perRow * Tile, k / perRow * Tile, Tile, Tile);
        Raylib.DrawTexturePro(atlas, src, new Rectangle(left + c * Cell, top + r * Cell, Cell - 6, Cell - 6), Vector2.Zero, 0, Color.White);
    }
    Raylib.EndMode2D();
    Raylib.EndDrawing();
    if (firstFrame)
    {
        firstFrame = false;
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"first frame {ms:F0} ms");
    }
}
Raylib.UnloadTexture(atlas);
Raylib.CloseWindow();
return 0;
