/*
 * Holds one editable ratio step; AspectRatioBehavior copies its steps and later compares them with
 * IsEqual to notice edits.
 */
using System.Numerics;
using Pawpath.Engine;

namespace Quillmar
{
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

        /// <summary>
        /// Copies the numbers but shares the sprite reference, which IsEqual relies on to match a
        /// step with its copy.
        /// </summary>
        public RatioToImage(RatioToImage other) : this(other.ratio, other.lScale, other.lPosition, other.sprite)
        {
        }

        /// <summary>
        /// Floats are compared exactly, so a scale going from 1 to 1.001 counts as a change.
        /// </summary>
        public bool IsEqual(RatioToImage? other) => other is not null && ReferenceEquals(sprite, other.sprite)
            && ratio == other.ratio && lScale == other.lScale && lPosition == other.lPosition;
    }
}
