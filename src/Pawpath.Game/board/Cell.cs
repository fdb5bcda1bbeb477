using System.Numerics;
using Pawpath.Engine;
using Quillmar;

public enum CellState
{
    ReadyTouching = 0,
    Destroyed = 1,
}

/// <summary>One tile of the board.</summary>
public class Cell : Component, EventListener<ScreenOrientationChangedEvent>, IPointerDownHandler
{
    public const float CELL_SIZE = 111;
    public const float MOVEMENT_SPEED = 600;
    private const float ICON_TURN_DURATION = 0.5f;
    /// <summary>Share of the tile the picture covers; 128-pixel pictures at native size would hide the face.</summary>
    public const float ICON_SHARE = 0.8f;

    public Image? icon;
    public GameObject? bgTouched;
    public int fakeId = -1;
    public int row { get; private set; }
    public int col { get; private set; }
    public CellState cellState;
    public CellSprite? cellSprite;

    private Tween? moveTween;
    private Tween? pulseTween;

    public int cellId => fakeId >= 0 ? fakeId : cellSprite?.id ?? -1;

    public Sprite? iconSprite => cellSprite?.sprite;

    public bool isSelected { get; private set; }

    public bool isMoving => moveTween is { IsActive: true, IsComplete: false };

    public void setData(CellSprite cellSprite)
    {
        this.cellSprite = cellSprite;
        if (icon is not null)
        {
            icon.Sprite = cellSprite.sprite;
            icon.PreserveAspect = true;
            icon.GameObject.SizeDelta = new Vector2(CELL_SIZE * ICON_SHARE, CELL_SIZE * ICON_SHARE);
            icon.Color = Color.White;
        }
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
            var distance = Vector3.Distance(GameObject.LocalPosition, target);
            if (distance > 0)
            {
                moveTween?.Kill();
                moveTween = GameObject.TweenLocalMove(target, distance / MOVEMENT_SPEED).SetEase(Ease.InCubic);
                return;
            }
        }
        completeMove();
        GameObject.LocalPosition = target;
    }

    /// <summary>Ends a running slide at its destination.</summary>
    public void completeMove()
    {
        if (moveTween is { IsActive: true }) moveTween.Complete();
        moveTween = null;
    }

    public void setTouched() => setSelected(true);

    public void setUntouched() => setSelected(false);

    public void setSelected(bool selected)
    {
        isSelected = selected;
        bgTouched?.SetActive(selected);
        pulseTween?.Kill();
        pulseTween = null;
        if (icon is null) return;
        var iconObject = icon.GameObject;
        iconObject.LocalScale = Vector3.One;
        // A small pop tells the player which tile is waiting for its partner.
        if (selected && GameObject.ActiveInHierarchy)
            pulseTween = iconObject.TweenPunchScale(new Vector3(0.18f, 0.18f, 0), 0.3f, 6, 0.5f);
    }

    public void setStateDestroyed() => cellState = CellState.Destroyed;

    public bool isAvailable() => cellState == CellState.ReadyTouching;

    public void onTouchDown()
    {
        if (cellState != CellState.ReadyTouching) return;
        GameController.instance?.onTouchDownCell(this);
    }

    public void OnPointerDown(PointerEvent e) => onTouchDown();

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<ScreenOrientationChangedEvent>(this);
        // A tile back from the pool missed the turns made while it was away.
        if (icon is null) return;
        Tw.Kill(icon.GameObject);
        icon.GameObject.LocalRotation = iconAngleFor(OrientationTracker.currentOrientation);
    }

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<ScreenOrientationChangedEvent>(this);
        // A pooled tile must come back without a half-finished slide or pop.
        completeMove();
        pulseTween?.Kill();
        pulseTween = null;
        if (icon is not null) icon.GameObject.LocalScale = Vector3.One;
    }

    public void OnEvent(ScreenOrientationChangedEvent newEvent)
    {
        if (icon is null) return;
        var iconObject = icon.GameObject;
        Tw.Kill(iconObject);
        iconObject.TweenRotate(iconAngleFor(newEvent.screenOrientation), ICON_TURN_DURATION);
    }

    /// <summary>The icon's angle that keeps the picture upright for a device orientation.</summary>
    public static float iconAngleFor(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.PortraitUpsideDown => 180f,
        ScreenOrientation.LandscapeLeft => -90f,
        ScreenOrientation.LandscapeRight => 90f,
        _ => 0f,
    };
}
