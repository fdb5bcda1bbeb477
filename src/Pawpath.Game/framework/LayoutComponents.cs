using System.Numerics;
using Pawpath.Engine;

namespace Quillmar
{
    /// <summary>
    /// Shrinks an element on screens narrower than 9:16 (and can widen it on wider ones). Applied at start
    /// and again from the designed values whenever the window is resized.
    /// </summary>
    public class UIWidthScaler : Component
    {
        public bool keepActualSizeX;
        public bool keepActualSizeY;

        private Vector3 designScale;
        private Vector2 designSizeDelta;
        private bool captured;

        public static float WidthScale => Device.screenWidth / Device.DESIGN_WIDTH;
        public static float HeightScale => Device.screenHeight / Device.DESIGN_HEIGHT;
        public static float WidthScaleAll => WidthScale < HeightScale ? WidthScale / HeightScale : 1f;
        public static float CanvasSizeDeltaX => HeightScale < WidthScale ? Device.DESIGN_WIDTH * WidthScale / HeightScale : Device.DESIGN_WIDTH;

        protected override void Awake()
        {
            Device.screenSizeChanged += onResized;
        }

        protected override void Start()
        {
            apply();
            Enabled = false;
        }

        protected override void OnDestroy()
        {
            Device.screenSizeChanged -= onResized;
        }

        public void apply()
        {
            var go = GameObject;
            if (!captured)
            {
                designScale = go.LocalScale;
                designSizeDelta = go.SizeDelta;
                captured = true;
            }
            float w = WidthScale, h = HeightScale;
            var scale = WidthScaleAll;
            go.LocalScale = new Vector3(scale, scale, scale);
            var size = designSizeDelta;
            if (keepActualSizeY && w < h) size.Y /= scale;
            if (keepActualSizeX && h < w) size.X *= w / h;
            go.SizeDelta = size;
        }

        private void onResized()
        {
            if (captured) apply();
        }

        /// <summary>The values the element had before scaling.</summary>
        internal (Vector3 scale, Vector2 sizeDelta) designValues => (designScale, designSizeDelta);
    }

    /// <summary>
    /// Sizes an image to cover the visible canvas without distortion (a background). The canvas shows the
    /// whole design and extends on the long side, so the cover is of the expanded size.
    /// </summary>
    public class ImageSizeFitter : Component
    {
        public Image? image;
        public bool fitDelayed = true;


        protected override void Awake()
        {
            image ??= GameObject.GetComponent<Image>();
            Device.screenSizeChanged += onResized;
        }

        protected override void Start()
        {
            if (fitDelayed) StartRoutine(fitNextFrame());
            else fit();
        }

        protected override void OnDestroy()
        {
            Device.screenSizeChanged -= onResized;
        }

        private System.Collections.IEnumerator fitNextFrame()
        {
            yield return null;
            fit();
        }

        public void fit()
        {
            if (image?.Sprite is not { } sprite || sprite.Size.X <= 0 || sprite.Size.Y <= 0) return;
            var r = sprite.Size.X / sprite.Size.Y;
            float w = Device.expandedWidth, h = Device.expandedHeight;
            image.GameObject.SizeDelta = Device.screenAspect > r ? new Vector2(w, w / r) : new Vector2(r * h, h);
        }

        private void onResized()
        {
            if (Started) fit();
        }
    }

    /// <summary>One step of an <see cref="AspectRatioBehavior"/>: at this width / height, this scale, place and sprite.</summary>
    public class RatioToImage
    {
        public float ratio;
        public float lScale;
        public Vector3 lPosition;
        public Sprite? sprite;

        public RatioToImage(float ratio, float lScale, Vector3 lPosition, Sprite? sprite)
        {
            this.ratio = ratio;
            this.lScale = lScale;
            this.lPosition = lPosition;
            this.sprite = sprite;
        }

        public RatioToImage(float ratio, Sprite? sprite) : this(ratio, 1f, Vector3.One, sprite)
        {
        }

        public RatioToImage(RatioToImage other) : this(other.ratio, other.lScale, other.lPosition, other.sprite)
        {
        }

        public bool IsEqual(RatioToImage? other) => other is not null && ReferenceEquals(sprite, other.sprite)
            && ratio == other.ratio && lScale == other.lScale && lPosition == other.lPosition;
    }

    /// <summary>
    /// Places, scales and optionally re-skins an element by the screen's aspect ratio, interpolating
    /// between the listed ratios. Engine images serve both the UI and the world sprite targets.
    /// </summary>
    public class AspectRatioBehavior : Component
    {
        public List<RatioToImage> ratios = new();
        public bool updateSprites;
        public float currRatio;
        public int width;
        public int height;
        public bool debug;
        public Image? image;

        private List<RatioToImage> ratiosOld = new();
        private bool updateSpritesOld;
        private bool dirty = true;
        private RatioToImage? p, n, c;

        protected override void OnEnable()
        {
            dirty = true;
            refresh();
        }

        protected override void Update() => refresh();

        private void refresh()
        {
            if (Device.screenWidth != width || Device.screenHeight != height) dirty = true;
            if (updateSprites != updateSpritesOld) dirty = true;
            if (!sameRatios()) dirty = true;
            if (!dirty) return;

            width = Device.screenWidth;
            height = Device.screenHeight;
            updateSpritesOld = updateSprites;
            ratiosOld = ratios.Select(r => new RatioToImage(r)).ToList();
            dirty = false;
            currRatio = (float)width / height;
            apply();
        }

        private bool sameRatios()
        {
            if (ratios.Count != ratiosOld.Count) return false;
            for (var i = 0; i < ratios.Count; i++)
                if (!ratios[i].IsEqual(ratiosOld[i])) return false;
            return true;
        }

        private void apply()
        {
            if (ratios.Count == 0) return;
            // A stable sort: equal ratios keep their listed order.
            var sorted = ratios.OrderBy(r => r.ratio).ToList();
            if (sorted.Count == 1)
            {
                c = new RatioToImage(sorted[0]);
            }
            else
            {
                int i;
                if (currRatio <= sorted[0].ratio) i = 0;
                else if (currRatio >= sorted[^1].ratio) i = sorted.Count - 2;
                else
                {
                    i = 0;
                    while (i < sorted.Count - 2 && !(currRatio < sorted[i + 1].ratio)) i++;
                }
                p = sorted[i];
                n = sorted[i + 1];
                c = RLerp(p, n, currRatio);
            }

            GameObject.LocalPosition = c.lPosition;
            GameObject.LocalScale = new Vector3(c.lScale, c.lScale, c.lScale);
            if (updateSprites && image is not null) image.Sprite = c.sprite;
            if (debug) Log.Info($"{GameObject.Name}: ratio {currRatio:0.####} -> scale {c.lScale:0.####}, position {c.lPosition}");
        }

        /// <summary>Linear between two steps, extrapolating beyond them; the nearer step's sprite.</summary>
        public static RatioToImage RLerp(RatioToImage r1, RatioToImage r2, float ratio)
        {
            if (r2.ratio == r1.ratio) return new RatioToImage(r1);
            var t = (ratio - r1.ratio) / (r2.ratio - r1.ratio);
            return new RatioToImage(
                ratio,
                r1.lScale + (r2.lScale - r1.lScale) * t,
                r1.lPosition + (r2.lPosition - r1.lPosition) * t,
                t >= 0.5f ? r2.sprite : r1.sprite);
        }
    }

    /// <summary>
    /// A world layer with a fixed horizontal extent. The engine has no cameras: this object is the camera.
    /// Its children are laid out in world units, centred on the object, and it scales itself so that
    /// 2 x <see cref="m_orthographicSize"/> units span the visible canvas width on every window.
    /// </summary>
    public class HorizontalCamera : Component
    {
        public float lastAspect;
        /// <summary>Horizontal field of view, degrees.</summary>
        public float m_fieldOfView = 60f;
        /// <summary>Half the horizontal extent, world units.</summary>
        public float m_orthographicSize = 5f;

        /// <summary>The vertical field of view a perspective view would need, degrees.</summary>
        public float fieldOfView { get; private set; }
        /// <summary>Half the view height, world units.</summary>
        public float orthographicSize { get; private set; }

        public float aspect
        {
            get
            {
                var v = Engine.Viewport.VisibleCanvas;
                return v.Width / v.Height;
            }
        }

        /// <summary>What the layer shows, in its own units, centred on its origin.</summary>
        public RectF viewRect => RectF.FromCenter(Vector2.Zero, new Vector2(2f * orthographicSize * aspect, 2f * orthographicSize));

        protected override void OnEnable() => refresh(force: true);

        protected override void LateUpdate() => refresh(force: false);

        public void refresh(bool force)
        {
            var a = aspect;
            if (!force && a == lastAspect) return;
            lastAspect = a;
            fieldOfView = 2f * MathF.Atan(MathF.Tan(m_fieldOfView * Mathx.Deg2Rad / 2f) / a) / Mathx.Deg2Rad;
            orthographicSize = m_orthographicSize / a;
            var unit = Engine.Viewport.VisibleCanvas.Height / (2f * orthographicSize);
            GameObject.LocalScale = new Vector3(unit, unit, 1f);
        }
    }

    public enum AnchorDirection
    {
        None = 0,
        Left = 1,
        Right = 2,
        Up = 3,
        Down = 4,
    }

    /// <summary>
    /// Pins an object outside the UI layout to one edge of a view: of <see cref="targetCamera"/>'s layer
    /// when set (world units), otherwise of the visible canvas. Re-pinned when the window is resized.
    /// </summary>
    public class AnchorNonCanvas : Component
    {
        public HorizontalCamera? targetCamera;
        public float anchorOffset;
        public AnchorDirection anchorDirection;


        protected override void Awake()
        {
            Device.screenSizeChanged += onResized;
        }

        // After every Awake and OnEnable, so the camera layer has its scale.
        protected override void Start() => anchor();

        protected override void OnDestroy()
        {
            Device.screenSizeChanged -= onResized;
        }

        public void anchor()
        {
            if (anchorDirection == AnchorDirection.None) return;
            var toWorld = Matrix3x2.Identity;
            var view = Engine.Viewport.VisibleCanvas;
            if (targetCamera is not null && targetCamera.GameObject.IsAlive())
            {
                targetCamera.refresh(force: false);
                toWorld = targetCamera.GameObject.WorldMatrix;
                view = targetCamera.viewRect;
            }
            if (!Matrix3x2.Invert(toWorld, out var toView)) return;

            var world = GameObject.Position;
            var p = Vector2.Transform(new Vector2(world.X, world.Y), toView);
            switch (anchorDirection)
            {
                case AnchorDirection.Left: p.X = view.X + anchorOffset; break;
                case AnchorDirection.Right: p.X = view.XMax - anchorOffset; break;
                case AnchorDirection.Up: p.Y = view.YMax - anchorOffset; break;
                case AnchorDirection.Down: p.Y = view.Y + anchorOffset; break;
            }
            var placed = Vector2.Transform(p, toWorld);
            GameObject.Position = new Vector3(placed.X, placed.Y, world.Z);
        }

        private void onResized()
        {
            if (Started) anchor();
        }
    }

    /// <summary>A loading spinner: turns about the screen axis; negative speeds turn clockwise.</summary>
    public class ImageSpiner : Component
    {
        /// <summary>Degrees per second.</summary>
        public float speed = -200f;

        protected override void Update()
        {
            GameObject.LocalRotation += speed * Engine.Time.DeltaTime;
        }
    }
}
