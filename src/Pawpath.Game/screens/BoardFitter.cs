using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>Scales the board so the current level's grid fills the play area, and sizes its backdrop.</summary>
public class BoardFitter : Component, EventListener<int>
{
    public GameObject? playArea;
    public GameObject? backdrop;
    /// <summary>Set by the layout; portrait keeps small boards from looking like a toy.</summary>
    public float maxScale = GameScene.MAX_BOARD_SCALE;
    /// <summary>Set by the layout: room kept on every side, in the board's units, for paths through the band.</summary>
    public float bandReserve;

    /// <summary>
    /// How far a path through the band outside the grid reaches past the backdrop: it runs along the middle
    /// of the band, one place out from the outer row, and has its own width.
    /// </summary>
    public const float BAND_OVERHANG = Cell.CELL_SIZE / 2 - GameScene.BOARD_PADDING + MatchingLine.LINE_WIDTH / 2;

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
        var scale = fitScale(padded + new Vector2(2 * bandReserve, 2 * bandReserve), area, maxScale);
        GameObject.LocalScale = new Vector3(scale, scale, 1);
        if (backdrop is not null) backdrop.SizeDelta = padded;
    }

    public static float fitScale(Vector2 content, Vector2 area) => fitScale(content, area, GameScene.MAX_BOARD_SCALE);

    public static float fitScale(Vector2 content, Vector2 area, float maxScale) =>
        content.X <= 0 || content.Y <= 0 ? 1 : MathF.Min(maxScale, MathF.Min(area.X / content.X, area.Y / content.Y));

    /// <summary>The board's size before scaling: its grid and the padding round it.</summary>
    public static Vector2 paddedSize(int columns, int rows) =>
        new(columns * Cell.CELL_SIZE + 2 * GameScene.BOARD_PADDING, rows * Cell.CELL_SIZE + 2 * GameScene.BOARD_PADDING);
}
