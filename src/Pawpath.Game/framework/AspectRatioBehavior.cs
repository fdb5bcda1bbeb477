/*
 * Compares the screen size, the updateSprites flag and the ratio list with what was last applied,
 * on enable and in each Update, and lays the object out again only when something differs. The
 * layout sorts the steps, picks a neighbouring pair for the current ratio and blends it through
 * RLerp. The result overwrites local position and scale, so other changes to them last only until
 * the next layout.
 */
using System.Numerics;
using Pawpath.Engine;

namespace Quillmar
{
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
            // Forces a layout on enabling, even when size and steps are unchanged.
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
            // Copies rather than references: a step edited in place would otherwise be compared
            // with itself and the edit missed.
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
                // Beyond either end the outermost pair is used, so RLerp extrapolates; i stays at
                // most Count - 2, keeping i + 1 valid.
                if (currRatio <= sorted[0].ratio) i = 0;
                else if (currRatio >= sorted[^1].ratio) i = sorted.Count - 2;
                else
                {
                    // With steps 1.3, 1.6 and 2.0, a ratio of 1.5 stays at pair 0, while exactly
                    // 1.6 moves on to pair 1.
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
            // Equal ratios would divide by zero below; the first step wins.
            if (r2.ratio == r1.ratio) return new RatioToImage(r1);
            // From 1.5 to 2.0, a ratio of 2.25 gives t = 1.5, so scales 1 and 0.8 yield 0.7.
            var t = (ratio - r1.ratio) / (r2.ratio - r1.ratio);
            return new RatioToImage(
                ratio,
                r1.lScale + (r2.lScale - r1.lScale) * t,
                r1.lPosition + (r2.lPosition - r1.lPosition) * t,
                t >= 0.5f ? r2.sprite : r1.sprite);
        }
    }
}
