using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// One scrap of confetti: thrown with a speed, it falls, turns and flutters, fades at the end of its life and
/// then deactivates, which hands it back to its pool.
/// </summary>
public class ConfettiPiece : Component
{
    public const float GRAVITY = 1800;
    public const float FADE_DURATION = 0.3f;
    public static readonly Vector2 SIZE = new(18, 30);
    /// <summary>How often a second the scrap flips over as it falls.</summary>
    private const float FLUTTER_RATE = 9;

    public Image? image;
    public Vector2 velocity;
    public float spin;
    public float lifetime;
    private float age;
    private float flutterPhase;

    public static readonly Template template = new("fx/confetti", parent =>
    {
        var go = new GameObject("Confetti", parent) { SizeDelta = SIZE };
        go.SetActive(false);
        var piece = go.AddComponent<ConfettiPiece>();
        piece.image = go.AddComponent<Image>();
        piece.image.RaycastTarget = false;
        return go;
    });

    /// <summary>Sends the scrap off from <paramref name="from"/> (local to its pool) in <paramref name="color"/>.</summary>
    public void launch(Vector2 from, Vector2 speed, float turnsPerSecond, Color color, float life, float phase)
    {
        GameObject.LocalPosition = new Vector3(from, 0);
        GameObject.LocalRotation = phase * 360;
        GameObject.LocalScale = Vector3.One;
        velocity = speed;
        spin = turnsPerSecond * 360;
        lifetime = life;
        age = 0;
        flutterPhase = phase;
        if (image is not null) image.Color = color;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        age += dt;
        if (age >= lifetime)
        {
            GameObject.SetActive(false);
            return;
        }
        velocity.Y -= GRAVITY * dt;
        // Paper brakes in the air: the fall levels off instead of speeding up for ever.
        velocity *= MathF.Max(0, 1 - 1.2f * dt);
        var p = GameObject.LocalPosition;
        GameObject.LocalPosition = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, 0);
        GameObject.LocalRotation += spin * dt;
        var flip = MathF.Cos((age * FLUTTER_RATE + flutterPhase) * MathF.Tau);
        GameObject.LocalScale = new Vector3(0.25f + 0.75f * MathF.Abs(flip), 1, 1);
        if (image is not null) image.Alpha = Math.Clamp((lifetime - age) / FADE_DURATION, 0, 1);
    }
}
