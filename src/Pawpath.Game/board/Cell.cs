using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>One tile of the board.</summary>
public class Cell : Component, EventListener<ScreenOrientationChangedEvent>, IPointerDownHandler, IClickable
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

    /// <summary>The "no" shake of a selected tile whose partner did not pair: sideways, dying out.</summary>
    public const float SHAKE_DURATION = 0.4f;
    public const float SHAKE_AMPLITUDE = 14f;
    private const int SHAKE_SWINGS = 3;

    private Tween? moveTween;
    private Tween? pulseTween;
    private Tween? shakeTween;
    private Action<float>? shakeStep;
    private Tween? glideTween;
    private Action<float>? glideStep;
    private Vector2 glideStart;
    private Vector3[]? pictureRest;

    /// <summary>How long the pictures take to glide to their new places after a reshuffle.</summary>
    public const float GLIDE_DURATION = 0.45f;

    /// <summary>Offset of the pictures from the tile's place while they glide there.</summary>
    public Vector2 glideOffset { get; private set; }

    /// <summary>Sideways offset of the tile's pictures (not of the tile, which may be sliding) while it shakes.</summary>
    public float shakeOffset { get; private set; }

    public bool isShaking => shakeTween is { IsActive: true, IsComplete: false };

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

    /// <summary>Shakes the pictures sideways for a moment; the tile's place and state do not change.</summary>
    public void shake()
    {
        if (!GameObject.ActiveInHierarchy) return;
        shakeTween?.Kill();
        shakeStep ??= applyShake;
        shakeTween = Tw.Virtual(0, 1, SHAKE_DURATION, shakeStep).SetEase(Ease.Linear).SetTarget(GameObject).OnComplete(stopShake);
    }

    private void applyShake(float t)
    {
        shakeOffset = SHAKE_AMPLITUDE * (1 - t) * MathF.Sin(t * SHAKE_SWINGS * 2 * MathF.PI);
        applyPictureOffset();
    }

    private void stopShake()
    {
        shakeTween = null;
        shakeOffset = 0;
        applyPictureOffset();
    }

    /// <summary>Where the pictures are drawn now, in the board's units: the tile's place plus any glide.</summary>
    public Vector3 picturePosition => GameObject.LocalPosition + new Vector3(glideOffset, 0);

    /// <summary>
    /// The tile already stands at its new place; its pictures start at <paramref name="from"/> and glide there.
    /// Taps land on the tile wherever its pictures are on the way.
    /// </summary>
    public void glideFrom(Vector3 from)
    {
        glideTween?.Kill();
        var offset = new Vector2(from.X - GameObject.LocalPosition.X, from.Y - GameObject.LocalPosition.Y);
        if (!GameObject.ActiveInHierarchy || offset.LengthSquared() < 0.01f)
        {
            stopGlide();
            return;
        }
        glideStart = offset;
        glideOffset = offset;
        applyPictureOffset();
        glideStep ??= applyGlide;
        glideTween = Tw.Virtual(1, 0, GLIDE_DURATION, glideStep).SetEase(Ease.OutCubic).SetTarget(GameObject).OnComplete(stopGlide);
    }

    /// <summary>Where the pictures were before a reshuffle moved the tile (see <see cref="glideFrom"/>).</summary>
    public Vector3 placeBeforeReshuffle;

    public bool isGliding => glideTween is { IsActive: true, IsComplete: false };

    private void applyGlide(float k)
    {
        glideOffset = glideStart * k;
        applyPictureOffset();
    }

    private void stopGlide()
    {
        glideTween = null;
        glideOffset = Vector2.Zero;
        applyPictureOffset();
    }

    private void applyPictureOffset()
    {
        var children = GameObject.Children;
        if (pictureRest is null)
        {
            // Taken before any offset was applied: the template's own positions.
            pictureRest = new Vector3[children.Count];
            for (var i = 0; i < children.Count; i++) pictureRest[i] = children[i].LocalPosition;
        }
        var offset = new Vector3(glideOffset.X + shakeOffset, glideOffset.Y, 0);
        for (var i = 0; i < children.Count && i < pictureRest.Length; i++)
            children[i].LocalPosition = pictureRest[i] + offset;
    }

    public void setStateDestroyed() => cellState = CellState.Destroyed;

    public bool isAvailable() => cellState == CellState.ReadyTouching;

    public void onTouchDown()
    {
        if (cellState != CellState.ReadyTouching) return;
        GameController.instance?.onTouchDownCell(this);
    }

    public void OnPointerDown(PointerEvent e) => onTouchDown();

    public bool ShowsHandCursor => isAvailable();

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
        shakeTween?.Kill();
        glideTween?.Kill();
        shakeOffset = 0;
        glideOffset = Vector2.Zero;
        shakeTween = glideTween = null;
        if (pictureRest is not null) applyPictureOffset();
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
