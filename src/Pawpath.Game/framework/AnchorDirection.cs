/*
 * Names the view edge AnchorNonCanvas pins to; None leaves the object unmoved.
 */
using System.Numerics;
using Pawpath.Engine;

namespace Quillmar
{
    public enum AnchorDirection
    {
        None = 0,
        Left = 1,
        Right = 2,
        Up = 3,
        Down = 4,
    }
}
