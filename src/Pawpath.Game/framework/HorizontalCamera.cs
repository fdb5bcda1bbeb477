using System.Numerics;
using Pawpath.Engine;

namespace Quillmar
{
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
}
