using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// A flying item: the root moves straight to the target, <see cref="jumpLayer"/> swings out sideways and back,
/// <see cref="iconLayer"/> carries the picture.
/// </summary>
public class ItemCurveTransition : Component
{
    public const float ROCKET_SIZE = 96;
    /// <summary>The rocket picture points up and to the right.</summary>
    public const float ROCKET_PICTURE_HEADING = 45;

    public GameObject? jumpLayer;
    public GameObject? iconLayer;
    /// <summary>Turns the picture along its visible path, so a rocket flies nose first along the bow.</summary>
    public bool faceFlight;
    public float pictureHeading;

    private Vector2 lastIconPosition;
    private bool hasLastIconPosition;

    protected override void Awake()
    {
        if (jumpLayer is null && GameObject.ChildCount > 0) jumpLayer = GameObject.GetChild(0);
        if (iconLayer is null && jumpLayer is { ChildCount: > 0 }) iconLayer = jumpLayer.GetChild(0);
    }

    protected override void LateUpdate()
    {
        if (!faceFlight || iconLayer is null) return;
        var pos = new Vector2(iconLayer.Position.X, iconLayer.Position.Y);
        if (hasLastIconPosition)
        {
            var d = pos - lastIconPosition;
            if (d.LengthSquared() > 0.01f)
            {
                var heading = MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
                var parentRotation = iconLayer.Parent?.WorldRotation ?? 0;
                iconLayer.LocalRotation = heading - pictureHeading - parentRotation;
            }
        }
        lastIconPosition = pos;
        hasLastIconPosition = true;
    }

    /// <summary>The board's flying rocket: a warm glow behind the rocket picture.</summary>
    public static readonly Template rocketTemplate = new("RocketFlyingItem", parent =>
    {
        var root = new GameObject("RocketFlyingItem", parent);
        root.Size = new Vector2(ROCKET_SIZE, ROCKET_SIZE);
        var jump = new GameObject("JumpLayer", root);
        jump.Size = root.Size;
        var icon = new GameObject("IconLayer", jump);
        icon.Size = root.Size;
        var res = root.Engine.Resources;

        var glow = new GameObject("Glow", icon);
        glow.Size = root.Size * 1.7f;
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = res.LoadSprite("ui/glow");
        glowImage.Color = new Color(1f, 0.72f, 0.3f, 0.85f);
        glow.TweenScale(1.2f, 0.15f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var picture = new GameObject("Picture", icon);
        picture.Size = root.Size;
        var pictureImage = picture.AddComponent<Image>();
        pictureImage.Sprite = res.LoadSprite("tiles/rocket");
        pictureImage.PreserveAspect = true;

        var item = root.AddComponent<ItemCurveTransition>();
        item.faceFlight = true;
        item.pictureHeading = ROCKET_PICTURE_HEADING;
        return root;
    });

    public const float LIGHT_SIZE = 84;

    /// <summary>
    /// The Hint's flying light: a soft white-gold glow around a four-pointed spark that turns as it flies,
    /// so the Hint never reads as a second rocket.
    /// </summary>
    public static readonly Template lightTemplate = new("HintFlyingLight", parent =>
    {
        var root = new GameObject("HintFlyingLight", parent);
        root.Size = new Vector2(LIGHT_SIZE, LIGHT_SIZE);
        var jump = new GameObject("JumpLayer", root);
        jump.Size = root.Size;
        var icon = new GameObject("IconLayer", jump);
        icon.Size = root.Size;
        var res = root.Engine.Resources;

        var glow = new GameObject("Glow", icon);
        glow.Size = root.Size * 2.2f;
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = res.LoadSprite("ui/glow");
        glowImage.Color = new Color(1f, 0.95f, 0.62f, 0.95f);
        glow.TweenScale(1.25f, 0.12f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var spark = new GameObject("Spark", icon);
        spark.Size = root.Size;
        var sparkImage = spark.AddComponent<Image>();
        sparkImage.Sprite = res.LoadSprite("ui/spark");
        sparkImage.Color = new Color(1f, 1f, 0.9f);
        sparkImage.PreserveAspect = true;
        spark.TweenRotate(-360f, 0.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        var small = new GameObject("SmallSpark", icon) { LocalPosition = new Vector3(-30, 26, 0) };
        small.Size = root.Size * 0.45f;
        var smallImage = small.AddComponent<Image>();
        smallImage.Sprite = res.LoadSprite("ui/spark");
        smallImage.Color = new Color(1f, 0.9f, 0.5f);
        smallImage.PreserveAspect = true;

        root.AddComponent<ItemCurveTransition>();
        return root;
    });
}
