using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// The keyboard's cursor over the board's places. The arrows move it one place at a time, empty places too,
/// and it stops at the edges; Enter or Space taps the place under it through the input system, as the pointer
/// would, so a key pick matches, fires rockets and moves the first game's hint on exactly as a click does.
/// It shows only while the keyboard is in use and nothing covers the board.
/// </summary>
public class BoardCursor : Component, IKeySurface
{
    public static BoardCursor? instance;
    private static readonly bool resetRegistered = ProcessState.OnReset(() => instance = null);

    /// <summary>The board's own object: the places sit in its local space.</summary>
    public GameObject? board;
    public FocusRing? ring;

    public int row { get; private set; }
    public int col { get; private set; }

    /// <summary>The cursor is on screen this frame.</summary>
    public bool isShown => ring is { Enabled: true };

    protected override void Awake() => instance = this;

    protected override void OnEnable() => Engine.Input.Navigator.Surface = this;

    protected override void OnDisable()
    {
        if (Engine.Input.Navigator.Surface == this) Engine.Input.Navigator.Surface = null;
        if (ring is not null) ring.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool TakesKeys
    {
        get
        {
            var gc = GameController.instance;
            if (!gc.IsAlive() || !gc!.GameObject.ActiveInHierarchy || !GameObject.ActiveInHierarchy || gc.boardSizeX <= 0) return false;
            // A popup over the scene has the keys; its backdrop keeps the board's taps off too.
            if (CanvasLocal.instance?.raycastBlocker is { ActiveSelf: true }) return false;
            return CanvasGlobal.instance?.isAnyPopupOpen() != true;
        }
    }

    public void MoveCursor(int dx, int dy)
    {
        clampToBoard();
        moveTo(row + dy, col + dx);
    }

    public void Submit()
    {
        clampToBoard();
        Engine.Input.TapAt(placeInWorld());
    }

    /// <summary>Puts the cursor on a place, kept inside the board.</summary>
    public void moveTo(int toRow, int toCol)
    {
        if (GameController.instance is null) return;
        row = toRow;
        col = toCol;
        clampToBoard();
        place();
    }

    /// <summary>The centre of the place under the cursor, in canvas units.</summary>
    public Vector2 placeInWorld()
    {
        var local = Cell.gridPosition(row, col);
        return board?.LocalToWorld(new Vector2(local.X, local.Y)) ?? Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        var nav = Engine.Input.Navigator;
        var show = nav.KeyboardActive && nav.Focused is null && TakesKeys;
        if (ring is not null && ring.Enabled != show) ring.Enabled = show;
        if (show) place();
    }

    // A new level or a shrunk board may leave the cursor past the edge.
    private void clampToBoard()
    {
        var gc = GameController.instance;
        if (gc is null) return;
        row = Math.Clamp(row, 0, Math.Max(0, gc.boardSizeY - 1));
        col = Math.Clamp(col, 0, Math.Max(0, gc.boardSizeX - 1));
    }

    private void place()
    {
        if (board is null) return;
        clampToBoard();
        var at = placeInWorld();
        GameObject.Position = new Vector3(at, 0);
        GameObject.LocalScale = board.LocalScale;
    }

    /// <summary>The cursor in <paramref name="boardRoot"/>, over the tiles, around the places of <paramref name="board"/>.</summary>
    public static BoardCursor create(GameObject boardRoot, GameObject board)
    {
        var go = new GameObject("KeyCursor", boardRoot) { SizeDelta = new Vector2(CellView.FACE_SIZE, CellView.FACE_SIZE) };
        go.SetActive(false);
        var ring = go.AddComponent<FocusRing>();
        ring.Gap = 2;
        ring.CornerRadius = 18;
        ring.Enabled = false;
        var cursor = go.AddComponent<BoardCursor>();
        cursor.board = board;
        cursor.ring = ring;
        go.SetActive(true);
        return cursor;
    }
}
