using System.Numerics;
using Pawpath.Engine;

namespace Quillmar
{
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
}
