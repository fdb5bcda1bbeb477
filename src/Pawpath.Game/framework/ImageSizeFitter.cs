using System.Numerics;
using Pawpath.Engine;

namespace Quillmar
{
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
}
