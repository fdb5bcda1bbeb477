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
        var (root, icon) = layers(parent, "RocketFlyingItem", ROCKET_SIZE);
        glow(icon, 1.7f, new Color(1f, 0.72f, 0.3f, 0.85f), 1.2f, 0.15f);
        picture(icon, "Picture", "tiles/rocket", root.Size, Color.White);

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
        var (root, icon) = layers(parent, "HintFlyingLight", LIGHT_SIZE);
        glow(icon, 2.2f, new Color(1f, 0.95f, 0.62f, 0.95f), 1.25f, 0.12f);
        var spark = picture(icon, "Spark", "ui/spark", root.Size, new Color(1f, 1f, 0.9f));
        spark.TweenRotate(-360f, 0.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        var small = picture(icon, "SmallSpark", "ui/spark", root.Size * 0.45f, new Color(1f, 0.9f, 0.5f));
        small.LocalPosition = new Vector3(-30, 26, 0);

        root.AddComponent<ItemCurveTransition>();
        return root;
    });

    /// <summary>The three layers every flying item has: the root flies, the jump layer swings, the icon layer shows.</summary>
    private static (GameObject root, GameObject icon) layers(GameObject? parent, string name, float size)
    {
        var root = new GameObject(name, parent);
        root.Size = new Vector2(size, size);
        var jump = new GameObject("JumpLayer", root);
        jump.Size = root.Size;
        var icon = new GameObject("IconLayer", jump);
        icon.Size = root.Size;
        return (root, icon);
    }

    /// <summary>A pulsing glow behind the picture, <paramref name="scale"/> times the item's size.</summary>
    private static void glow(GameObject icon, float scale, Color color, float pulse, float pulseSeconds)
    {
        var glow = new GameObject("Glow", icon);
        glow.Size = icon.Size * scale;
        var image = glow.AddComponent<Image>();
        image.Sprite = icon.Engine.Resources.LoadSprite("ui/glow");
        image.Color = color;
        glow.TweenScale(pulse, pulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static GameObject picture(GameObject icon, string name, string sprite, Vector2 size, Color color)
    {
        var go = new GameObject(name, icon);
        go.Size = size;
        var image = go.AddComponent<Image>();
        image.Sprite = icon.Engine.Resources.LoadSprite(sprite);
        image.Color = color;
        image.PreserveAspect = true;
        return go;
    }
}
