using System.Numerics;
using Pawpath.Engine;

/// <summary>Shared look of the score and praise texts: bundled font, white fill, dark outline.</summary>
internal static class HudLook
{
    public static readonly Color Ink = Color.FromBytes(74, 42, 24);
    public static readonly Color Fill = Color.White;

    public static Font? boldFont => Resources.LoadFont("fonts/Fredoka-Bold");

    public static GameObject child(GameObject parent, string name, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent) { LocalPosition = new Vector3(position, 0), SizeDelta = size };
        if (pivot is { } p) go.Pivot = p;
        return go;
    }

    public static Text text(GameObject go, string content, float size, TextAlign align, Font? font = null, Color? fill = null, float outline = 4f)
    {
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = align;
        t.Font = font;
        t.Color = fill ?? Fill;
        t.RichText = false;
        t.Outline = Ink;
        t.OutlineWidth = outline;
        return t;
    }

    /// <summary>A picture from the assets; without the file the object is simply not drawn.</summary>
    public static Image icon(GameObject go, string path)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite(path);
        image.PreserveAspect = true;
        if (image.Sprite is null) image.Enabled = false;
        return image;
    }
}
