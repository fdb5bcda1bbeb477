/*
 * Builds one board tile as a small object tree and wraps the builder in a template, from which the
 * game scene's cell pool takes its tiles.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>The tile template: a rounded face, the selection face and the animal picture on top.</summary>
public static class CellView
{
    public const float FACE_SIZE = 108;

    public static readonly Template template = new("Cell", build);

    public static GameObject build(GameObject? parent)
    {
        var root = new GameObject("Cell", parent);
        // Still inactive when returned, so the Cell already holds its icon and bgTouched by the
        // time the tile is activated.
        root.SetActive(false);
        root.SizeDelta = new Vector2(Cell.CELL_SIZE, Cell.CELL_SIZE);

        var face = new GameObject("Face", root) { SizeDelta = new Vector2(FACE_SIZE, FACE_SIZE) };
        var faceImage = face.AddComponent<Image>();
        faceImage.Sprite = Resources.LoadSprite("ui/tile_face");
        faceImage.RaycastTarget = true;

        // Created between Face and Icon at the face's size, so when shown it covers the plain face
        // but not the picture.
        var touched = new GameObject("BgTouched", root) { SizeDelta = new Vector2(FACE_SIZE, FACE_SIZE) };
        touched.AddComponent<Image>().Sprite = Resources.LoadSprite("ui/tile_face_selected");
        touched.SetActive(false);

        var iconObject = new GameObject("Icon", root) { LocalPosition = new Vector3(0, 4, 0) };
        var icon = iconObject.AddComponent<Image>();
        // No sprite is set here; the picture differs from tile to tile, and its proportions are
        // kept.
        icon.PreserveAspect = true;

        var cell = root.AddComponent<Cell>();
        cell.icon = icon;
        cell.bgTouched = touched;
        return root;
    }
}
