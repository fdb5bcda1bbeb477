/*
 * Builds ready-to-run tweens for a GameObject's transform, size and graphics. Each method pairs a
 * getter with a setter and hands them to a value tween, mostly through Float or Vec3; punch and
 * shake instead pass a function from progress to an offset. Every path ends in Bind, which ties
 * the tween to its object and registers it with the TweenManager of that object's engine. A
 * registered tween first advances on the manager's next Update, so settings chained onto the
 * returned tween, or adding it to a Sequence, take effect before it moves.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Tweens of object transforms and graphics; each is bound to its GameObject.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Target and Link decide how the tween is found and when it stops: Kill and IsTweening match
    /// either one by reference, and the tween dies silently on its next step once either is
    /// destroyed.
    /// </summary>
    private static Tween Bind(Tween t, GameObject go, Component? link = null)
    {
        t.Target = go;
        t.Link = link;
        return go.Engine.Tweens.Register(t);
    }

    private static Tween Float(GameObject go, Func<float> get, Action<float> set, float to, float d, Component? link = null) =>
        Bind(new ValueTween<float, FloatOps>(go.Engine.Tweens, get, set, to, d), go, link);

    private static Tween Vec3(GameObject go, Func<Vector3> get, Action<Vector3> set, Vector3 to, float d) =>
        Bind(new ValueTween<Vector3, Vector3Ops>(go.Engine.Tweens, get, set, to, d), go);

    // ---- position --------------------------------------------------------------------------

    /// <summary>Moves to a world (canvas) position.</summary>
    public static Tween TweenMove(this GameObject go, Vector3 to, float duration) =>
        Vec3(go, () => go.Position, v => go.Position = v, to, duration);

    /// <summary>
    /// The setter re-reads the position on every write and replaces X alone, so this can run beside
    /// TweenMoveY on the same object. A TweenMove at the same time would write all three axes and
    /// override it.
    /// </summary>
    public static Tween TweenMoveX(this GameObject go, float to, float duration) =>
        Float(go, () => go.Position.X, v => go.Position = go.Position with { X = v }, to, duration);

    public static Tween TweenMoveY(this GameObject go, float to, float duration) =>
        Float(go, () => go.Position.Y, v => go.Position = go.Position with { Y = v }, to, duration);

    public static Tween TweenLocalMove(this GameObject go, Vector3 to, float duration) =>
        Vec3(go, () => go.LocalPosition, v => go.LocalPosition = v, to, duration);

    public static Tween TweenLocalMoveX(this GameObject go, float to, float duration) =>
        Float(go, () => go.LocalPosition.X, v => go.LocalPosition = go.LocalPosition with { X = v }, to, duration);

    public static Tween TweenLocalMoveY(this GameObject go, float to, float duration) =>
        Float(go, () => go.LocalPosition.Y, v => go.LocalPosition = go.LocalPosition with { Y = v }, to, duration);

    // ---- scale, rotation, size -------------------------------------------------------------

    public static Tween TweenScale(this GameObject go, Vector3 to, float duration) =>
        Vec3(go, () => go.LocalScale, v => go.LocalScale = v, to, duration);

    /// <summary>
    /// Sets Z to the same factor as X and Y.
    /// </summary>
    public static Tween TweenScale(this GameObject go, float to, float duration) =>
        go.TweenScale(new Vector3(to), duration);

    public static Tween TweenScaleX(this GameObject go, float to, float duration) =>
        Float(go, () => go.LocalScale.X, v => go.LocalScale = go.LocalScale with { X = v }, to, duration);

    public static Tween TweenScaleY(this GameObject go, float to, float duration) =>
        Float(go, () => go.LocalScale.Y, v => go.LocalScale = go.LocalScale with { Y = v }, to, duration);

    /// <summary>Turns the local rotation to <paramref name="toDegrees"/> (no shortest-path wrapping).</summary>
    public static Tween TweenRotate(this GameObject go, float toDegrees, float duration) =>
        Float(go, () => go.LocalRotation, v => go.LocalRotation = v, toDegrees, duration);

    public static Tween TweenSizeDelta(this GameObject go, Vector2 to, float duration) =>
        Bind(new ValueTween<Vector2, Vector2Ops>(go.Engine.Tweens, () => go.SizeDelta, v => go.SizeDelta = v, to, duration), go);

    // ---- effects ---------------------------------------------------------------------------

    /// <summary>
    /// Kicks the scale by <paramref name="punch"/> and springs back: <paramref name="vibrato"/> swings,
    /// each weaker; <paramref name="elasticity"/> (0..1) is how far the back swings go past the start.
    /// Ends on the starting scale.
    /// </summary>
    public static Tween TweenPunchScale(this GameObject go, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Zero or negative vibrato still gives one swing.
        var swings = Math.Max(1, vibrato);
        var back = -Math.Clamp(elasticity, 0f, 1f);
        // Each swing is half a sine wave, scaled by the progress left; odd swings are flipped and
        // scaled by elasticity. With 10 swings, t = 0.25 gives phase 2.5, swing 2 and +0.75 of
        // punch; t = 0.15 gives swing 1 and, at elasticity 1, -0.85. At t = 1 the factor 1 - t is
        // 0, which brings the scale back to its start.
        Vector3 Offset(float t)
        {
            var phase = t * swings;
            var k = (int)phase;
            var bump = MathF.Sin(MathF.PI * (phase - k)) * (1 - t);
            return punch * ((k & 1) == 0 ? bump : bump * back);
        }
        return Bind(new OffsetTween(go.Engine.Tweens, () => go.LocalScale, v => go.LocalScale = v, Offset, duration), go);
    }

    /// <summary>
    /// Shakes the local position within <paramref name="strength"/> (x and y), through <paramref name="vibrato"/>
    /// random points that weaken towards the end. Ends on the starting position.
    /// </summary>
    public static Tween TweenShakePosition(this GameObject go, float duration, float strength, int vibrato = 10)
    {
        // At least 2 segments, so that one random point lies between the two resting ends.
        var n = Math.Max(2, vibrato);
        var points = new Vector3[n + 1];
        var random = go.Engine.Random;
        // Skips the first and last points: they stay zero, so the shake starts and ends without an
        // offset. The points are drawn once, when the method is called, and looping reuses them.
        for (var i = 1; i < n; i++)
        {
            var angle = random.Range(0f, MathF.PI * 2);
            // With n = 10 the reach falls from 0.9 of strength at point 1 to 0.1 at point 9.
            var reach = strength * (1 - (float)i / n);
            points[i] = new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach, 0);
        }
        Vector3 Offset(float t)
        {
            // Eases such as Back can leave [0, 1]; the clamp keeps the index inside the array.
            var x = Math.Clamp(t, 0f, 1f) * n;
            // At t = 1, x equals n; capping k at n - 1 keeps k + 1 valid and makes the Lerp land
            // on the final zero point.
            var k = Math.Min((int)x, n - 1);
            return Vector3.Lerp(points[k], points[k + 1], x - k);
        }
        return Bind(new OffsetTween(go.Engine.Tweens, () => go.LocalPosition, v => go.LocalPosition = v, Offset, duration), go);
    }

    // ---- graphics --------------------------------------------------------------------------

    /// <summary>Tweens the graphic's colour; bound to its GameObject.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration)
    {
        var go = graphic.GameObject;
        // Passing the graphic as link lets Kill find the tween by the graphic too, and ends it if
        // the graphic is destroyed while its GameObject lives on.
        return Bind(new ValueTween<Color, ColorOps>(go.Engine.Tweens, () => graphic.Color, v => graphic.Color = v, to, duration), go, graphic);
    }

    public static Tween TweenFade(this Graphic graphic, float toAlpha, float duration) =>
        Float(graphic.GameObject, () => graphic.Alpha, v => graphic.Alpha = v, toAlpha, duration, graphic);

    public static Tween TweenFade(this CanvasGroup group, float toAlpha, float duration) =>
        Float(group.GameObject, () => group.Alpha, v => group.Alpha = v, toAlpha, duration, group);
}
