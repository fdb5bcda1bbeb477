using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// A hand tapping on a tile: the fingertip presses into the tile's lower half and each press sends
/// out a soft ripple, over and over.
/// </summary>
public class TutorialFinger : Component
{
    public const float TAP_PERIOD = 1.1f;
    public const float HAND_SIZE = 118f;
    public const float RIPPLE_SIZE = 96f;
    /// <summary>How far the hand lifts off between taps.</summary>
    public const float LIFT = 34f;
    /// <summary>The fingertip's place in the 128-pixel picture, from its centre (the index finger is left of it).</summary>
    private static readonly Vector2 FINGERTIP_IN_PICTURE = new(-20f / 128f, 58f / 128f);
    /// <summary>Where the fingertip presses, from the tile's centre: low enough to leave the animal in sight.</summary>
    private static readonly Vector2 PRESS_POINT = new(6f, -30f);

    public GameObject? hand;
    public Image? ripple;
    private float startTime = float.NaN;

    public static readonly Template template = new("TutorialFinger", build);

    public static GameObject build(GameObject? parent)
    {
        var root = new GameObject("Finger", parent) { SizeDelta = new Vector2(Cell.CELL_SIZE, Cell.CELL_SIZE) };
        root.SetActive(false);
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        // Only as big as the press point's surroundings: a glow over the whole tile would wash out the animal.
        var rippleObject = new GameObject("Ripple", root) { SizeDelta = new Vector2(RIPPLE_SIZE, RIPPLE_SIZE), LocalPosition = new Vector3(PRESS_POINT, 0) };
        var rippleImage = rippleObject.AddComponent<Image>();
        rippleImage.Sprite = Resources.LoadSprite("ui/circle");
        rippleImage.Color = new Color(1f, 1f, 1f, 0f);

        var handObject = new GameObject("Hand", root) { SizeDelta = new Vector2(HAND_SIZE, HAND_SIZE) };
        var handImage = handObject.AddComponent<Image>();
        handImage.Sprite = Resources.LoadSprite("icons/hand_point");
        handImage.PreserveAspect = true;

        var finger = root.AddComponent<TutorialFinger>();
        finger.hand = handObject;
        finger.ripple = rippleImage;
        root.SetActive(true);
        finger.pose(0, 0);
        return root;
    }

    protected override void Update()
    {
        if (float.IsNaN(startTime)) startTime = Time.GameTime;
        var phase = (Time.GameTime - startTime) % TAP_PERIOD / TAP_PERIOD;
        // 0 lifted, 1 pressed; the press is quick and the lift slow, like a real tap.
        var press = phase < 0.3f ? smooth(phase / 0.3f) : 1 - smooth((phase - 0.3f) / 0.7f);
        pose(press, phase);
    }

    private static float smooth(float t) => t * t * (3 - 2 * t);

    private void pose(float press, float phase)
    {
        if (hand is not null)
        {
            var tipOffset = FINGERTIP_IN_PICTURE * HAND_SIZE;
            var centre = PRESS_POINT - tipOffset + new Vector2(LIFT * 0.4f, -LIFT) * (1 - press);
            hand.LocalPosition = new Vector3(centre, 0);
            var s = 1 - 0.06f * press;
            hand.LocalScale = new Vector3(s, s, 1);
        }
        if (ripple is not null)
        {
            // Spreads and fades from the moment the fingertip lands.
            var spread = phase < 0.3f ? 0 : (phase - 0.3f) / 0.7f;
            var g = 0.35f + 0.9f * spread;
            ripple.GameObject.LocalScale = new Vector3(g, g, 1);
            ripple.Alpha = phase < 0.3f ? 0 : 0.75f * (1 - spread) * (1 - spread);
        }
    }
}
