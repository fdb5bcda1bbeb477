using System.Numerics;
using Pawpath.Engine;

namespace Quillmar;

/// <summary>Turns its object so that its up direction follows its movement on screen.</summary>
public class ForwardDirectionTracker2D : Component
{
    private const float MIN_MOVE_SQR = 1e-10f;

    public Vector2 lastPosition;

    // Starting from where the object is keeps the first frame from aiming at the origin.
    protected override void OnEnable() => lastPosition = position();

    protected override void Update()
    {
        var now = position();
        var move = now - lastPosition;
        if (move.LengthSquared() < MIN_MOVE_SQR) return;
        // Rotation is counter-clockwise with y up, so up = (−sin a, cos a): a = atan2(dy, dx) − 90°.
        var worldAngle = MathF.Atan2(move.Y, move.X) * Mathx.Rad2Deg - 90f;
        var parentAngle = GameObject.Parent?.WorldRotation ?? 0f;
        GameObject.LocalRotation = worldAngle - parentAngle;
        lastPosition = now;
    }

    private Vector2 position()
    {
        var p = GameObject.Position;
        return new Vector2(p.X, p.Y);
    }
}
