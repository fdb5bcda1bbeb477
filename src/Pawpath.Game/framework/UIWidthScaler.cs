/*
 * Fits an element to the window by comparing how far each screen side departs from the design
 * size. Start runs apply, which stores the designed scale and size once and derives later results
 * from that stored size, so repeated resizes do not compound. The resize subscription lasts from
 * Awake to OnDestroy.
 */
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
            // Only per-frame work stops here; the resize handler stays subscribed.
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
            // Cancels the shrink on height: with w 0.8 and h 1 the scale is 0.8, so 100 becomes
            // 125 and still shows as 100.
            if (keepActualSizeY && w < h) size.Y /= scale;
            if (keepActualSizeX && h < w) size.X *= w / h;
            go.SizeDelta = size;
        }

        private void onResized()
        {
            // Before Start nothing is captured, and Start will apply the current screen size
            // itself.
            if (captured) apply();
        }

        /// <summary>The values the element had before scaling.</summary>
        internal (Vector3 scale, Vector2 sizeDelta) designValues => (designScale, designSizeDelta);
    }
}
