using System.Numerics;
using Pawpath.Engine;
using Quillmar;

public enum CellState
{
    ReadyTouching = 0,
    Destroyed = 1,
}

/// <summary>One tile of the board.</summary>
public class Cell : Component, EventListener<ScreenOrientationChangedEvent>
{
    public const float CELL_SIZE = 111;
    public const float MOVEMENT_SPEED = 600;
    private const float ICON_TURN_DURATION = 0.5f;

    /// <summary>The object that shows the kind's picture; its image widget draws <see cref="iconSprite"/>.</summary>
    public GameObject? icon;
    public GameObject? bgTouched;
    public int fakeId = -1;
    public int row { get; private set; }
    public int col { get; private set; }
    public CellState cellState;
    public CellSprite? cellSprite;

    /// <summary>Raised whenever the picture or the selection changes, for the widgets that draw them.</summary>
    public event Action<Cell>? onVisualChanged;

    private bool moving;
    private Vector3 moveFrom;
    private Vector3 moveTo;
    private float moveDuration;
    private float moveElapsed;

    private bool turning;
    private float turnFrom;
    private float turnTo;
    private float turnElapsed;

    public int cellId => fakeId >= 0 ? fakeId : cellSprite?.id ?? -1;

    public Sprite? iconSprite => cellSprite?.sprite;

    public bool isSelected { get; private set; }

    public bool isMoving => moving;

    public void setData(CellSprite cellSprite)
    {
        this.cellSprite = cellSprite;
        if (icon is not null && cellSprite.sprite is not null) icon.SizeDelta = cellSprite.sprite.Size;
        cellState = CellState.ReadyTouching;
        setSelected(false);
    }

    public static Vector3 gridPosition(int row, int col) => new(col * CELL_SIZE, -row * CELL_SIZE, 0);

    public void setPositionRowCol(int row, int col, bool withTransition)
    {
        this.row = row;
        this.col = col;
        var target = gridPosition(row, col);
        if (withTransition)
        {
            var from = GameObject.LocalPosition;
            var distance = Vector3.Distance(from, target);
            if (distance > 0)
            {
                moving = true;
                moveFrom = from;
                moveTo = target;
                moveDuration = distance / MOVEMENT_SPEED;
                moveElapsed = 0;
                return;
            }
        }
        completeMove();
        GameObject.LocalPosition = target;
    }

    /// <summary>Ends a running slide at its destination.</summary>
    public void completeMove()
    {
        if (!moving) return;
        moving = false;
        GameObject.LocalPosition = moveTo;
    }

    public void setTouched() => setSelected(true);

    public void setUntouched() => setSelected(false);

    public void setSelected(bool selected)
    {
        isSelected = selected;
        bgTouched?.SetActive(selected);
        onVisualChanged?.Invoke(this);
    }

    public void setStateDestroyed() => cellState = CellState.Destroyed;

    public bool isAvailable() => cellState == CellState.ReadyTouching;

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<ScreenOrientationChangedEvent>(this);
    }

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<ScreenOrientationChangedEvent>(this);
    }

    public void OnEvent(ScreenOrientationChangedEvent newEvent)
    {
        if (icon is null) return;
        turning = true;
        turnFrom = icon.LocalRotation;
        turnTo = iconAngleFor(newEvent.screenOrientation);
        turnElapsed = 0;
    }

    /// <summary>The icon's angle that keeps the picture upright for a device orientation.</summary>
    public static float iconAngleFor(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.PortraitUpsideDown => 180f,
        ScreenOrientation.LandscapeLeft => -90f,
        ScreenOrientation.LandscapeRight => 90f,
        _ => 0f,
    };

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (moving)
        {
            moveElapsed += dt;
            var t = Math.Clamp(moveElapsed / moveDuration, 0f, 1f);
            var eased = t * t * t;
            GameObject.LocalPosition = Vector3.Lerp(moveFrom, moveTo, eased);
            if (t >= 1f) moving = false;
        }
        if (turning && icon is not null)
        {
            turnElapsed += dt;
            var t = Math.Clamp(turnElapsed / ICON_TURN_DURATION, 0f, 1f);
            icon.LocalRotation = turnFrom + (turnTo - turnFrom) * t;
            if (t >= 1f) turning = false;
        }
    }
}
