using System.Numerics;
using Pawpath.Engine;

namespace Quillmar;

/// <summary>Spins its object at a steady rate.</summary>
public class MagicRotation : Component
{
    public enum RotateSpace
    {
        Local = 0,
        World = 1,
    }

    public RotateSpace rotateSpace = RotateSpace.Local;

    /// <summary>Degrees per second. Objects turn only about the view axis, so only z counts.</summary>
    public Vector3 rotateVector;

    protected override void Update()
    {
        // About the view axis a turn in the object's own frame and in the world's frame is the same turn.
        // Wrapped so a long spin keeps its precision.
        GameObject.LocalRotation = (GameObject.LocalRotation + rotateVector.Z * Time.DeltaTime) % 360f;
    }
}
