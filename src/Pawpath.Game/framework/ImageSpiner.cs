using System.Numerics;
using Pawpath.Engine;

namespace Quillmar
{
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
