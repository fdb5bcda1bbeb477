/*
 * Builds the booster bar as a tree of game objects and wires it to the controller. The root stays
 * inactive while build adds the panel, the tip pool, one button per entry of
 * BoosterHelper.listBoosterInfo and the flight driver; switching it on comes last. Each button
 * sends its taps to BoosterMeta.instance and shows either a count badge or a grey empty face,
 * depending on the stock. layoutBar may later move the finished bar and turn it between row and
 * column, relying on the order in which the buttons were listed.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

public partial class BoosterMeta
{
    public const float BAR_HEIGHT = 200;
    public const float BAR_WIDTH = 1000;
    public const float BUTTON_SIZE = 150;
    /// <summary>
    /// Measured from centre to centre, so neighbouring buttons of 150 leave a gap of 86.
    /// </summary>
    public const float BUTTON_SPACING = 236;
    public const float ICON_SIZE = 104;
    public const float BADGE_SIZE = 62;

    private static readonly Color FACE = Color.FromBytes(255, 249, 236);
    private static readonly Color FACE_OUTLINE = Color.FromBytes(243, 150, 84);
    private static readonly Color EMPTY_FACE = Color.FromBytes(196, 198, 204);
    private static readonly Color EMPTY_OUTLINE = Color.FromBytes(150, 153, 162);
    private static readonly Color EMPTY_ICON_TINT = new(0.45f, 0.45f, 0.48f, 0.55f);
    private static readonly Color BADGE = Color.FromBytes(232, 70, 70);
    private static readonly Color BADGE_PLUS = Color.FromBytes(70, 182, 88);

    /// <summary>
    /// The path follows the enum name, so Rocket gives "icons/rocket"; renaming a kind means
    /// renaming its icon too. The invariant culture keeps the path the same under every system
    /// language.
    /// </summary>
    public static string iconPathOf(BoosterType type) => "icons/" + type.ToString().ToLowerInvariant();

    /// <summary>
    /// Builds the booster bar, centred at <paramref name="barCentreY"/> of <paramref name="parent"/>, with its
    /// four buttons, the projectile flights (drawn over everything of the parent built before) and the tips.
    /// </summary>
    public static BoosterMeta build(GameObject parent, float barCentreY)
    {
        // Start-up reads the stock normally; a game scene opened on its own reads it here.
        if (BoosterHelper.boosterCount.Count == 0) BoosterHelper.init();

        var root = new GameObject("Boosters", parent);
        root.Stretch();
        // Inactive during assembly, so that no component is enabled before its fields are set.
        root.SetActive(false);

        var bar = new GameObject("Bar", root)
        {
            SizeDelta = new Vector2(BAR_WIDTH, BAR_HEIGHT),
            LocalPosition = new Vector3(0, barCentreY, 0),
        };
        var barPanel = bar.AddComponent<RoundedPanel>();
        barPanel.Color = new Color(1f, 1f, 1f, 0.32f);
        barPanel.CornerRadius = 48;
        barPanel.OutlineColor = new Color(1f, 1f, 1f, 0.7f);
        barPanel.OutlineThickness = 4;
        barPanel.ShadowColor = new Color(0.1f, 0.25f, 0.35f, 0.16f);
        barPanel.ShadowOffset = new Vector2(0, -8);

        // Tips glow over the bar but from behind the buttons.
        var tips = new GameObject("TipPooler", bar);
        tips.Stretch();
        // The pooler gets its template and initial size before it is enabled. Switching tips on
        // again below only sets its own flag, as the root above it is still inactive.
        tips.SetActive(false);
        var pooler = tips.AddComponent<ObjectPoolerInactive>();
        pooler.templateObject = BoosterTipFx.template;
        pooler.initSize = 2;
        tips.SetActive(true);

        var meta = root.AddComponent<BoosterMeta>();
        meta.fxTipPooler = pooler;
        meta.bar = bar;
        var infos = BoosterHelper.listBoosterInfo;
        for (var i = 0; i < infos.Count; i++)
        {
            // Centres the row on the bar: four kinds give -354, -118, 118 and 354. With half a
            // button at either end that spans 858 of the bar's 1000.
            var x = (i - (infos.Count - 1) / 2f) * BUTTON_SPACING;
            var button = buildButton(bar, infos[i].type, new Vector2(x, 0));
            meta.listButtonBooster.Add(button);
            // The Hint's two flights start from this object's position.
            if (infos[i].type == BoosterType.Hint) meta.buttonBoosterHint = button.GameObject;
        }

        // If the driver is gone when a booster is used, fly removes the tile after the same
        // duration without a visible flight.
        meta.rocketTransitionDriver = CurveTransitionDriver.create(root);


        // From here the controller can wake, set instance and listen for events. Its allowances
        // start at zero and are filled by a level change or a restored game, so the bar has to
        // exist before that event; otherwise the first use of a booster would hide its button.
        root.SetActive(true);
        return meta;
    }

    /// <summary>
    /// Puts the bar at <paramref name="centre"/>: a row under the board, or a column beside it
    /// (Rocket on top) in a landscape window.
    /// </summary>
    public void layoutBar(Vector2 centre, bool vertical)
    {
        if (bar is null) return;
        bar.LocalPosition = new Vector3(centre, 0);
        bar.SizeDelta = vertical ? new Vector2(BAR_HEIGHT, BAR_WIDTH) : new Vector2(BAR_WIDTH, BAR_HEIGHT);
        var count = listButtonBooster.Count;
        for (var i = 0; i < count; i++)
        {
            // Same centring as in build. The column negates the step because Y points up: the
            // first button, at step -354, lands at +354, the top.
            var step = (i - (count - 1) / 2f) * BUTTON_SPACING;
            listButtonBooster[i].GameObject.LocalPosition = vertical ? new Vector3(0, -step, 0) : new Vector3(step, 0, 0);
        }
    }

    private static ButtonBooster buildButton(GameObject bar, BoosterType type, Vector2 position)
    {
        var go = new GameObject("ButtonBooster " + type, bar)
        {
            SizeDelta = new Vector2(BUTTON_SIZE, BUTTON_SIZE),
            LocalPosition = new Vector3(position, 0),
        };
        // Held inactive until boosterType, the node and the text are set, since the button reads
        // them when it refreshes its stock.
        go.SetActive(false);
        var face = go.AddComponent<RoundedPanel>();
        face.Color = FACE;
        face.CornerRadius = 40;
        face.OutlineColor = FACE_OUTLINE;
        face.OutlineThickness = 6;
        face.ShadowColor = new Color(0.2f, 0.12f, 0.05f, 0.25f);
        face.ShadowOffset = new Vector2(0, -8);
        face.RaycastTarget = true;

        var iconGo = new GameObject("Icon", go) { SizeDelta = new Vector2(ICON_SIZE, ICON_SIZE) };
        HudLook.icon(iconGo, iconPathOf(type));

        // Holds the two alternative looks, Count and Empty; updateUI picks between them by whether
        // the stock is above zero.
        var node = new GameObject("CountNode", go) { SizeDelta = go.SizeDelta };
        var itemNode = node.AddComponent<ItemNode>();

        // The badge centre sits 10 in from the button's top right corner, at (65, 65), so the
        // badge overhangs the edge.
        var badgePos = new Vector2(BUTTON_SIZE / 2 - 10, BUTTON_SIZE / 2 - 10);
        var count = new GameObject("Count", node) { SizeDelta = go.SizeDelta };
        // "0" only fills the label until updateUI writes the real stock.
        var countText = badge(count, badgePos, BADGE, "0", 34);

        var empty = new GameObject("Empty", node) { SizeDelta = go.SizeDelta };
        // Same size, corners and outline width as the normal face, and built after it, so the grey
        // face covers it and its coloured icon completely.
        var emptyFace = new GameObject("Face", empty) { SizeDelta = go.SizeDelta };
        var emptyPanel = emptyFace.AddComponent<RoundedPanel>();
        emptyPanel.Color = EMPTY_FACE;
        emptyPanel.CornerRadius = face.CornerRadius;
        emptyPanel.OutlineColor = EMPTY_OUTLINE;
        emptyPanel.OutlineThickness = face.OutlineThickness;
        var greyIconGo = new GameObject("Icon", empty) { SizeDelta = new Vector2(ICON_SIZE, ICON_SIZE) };
        HudLook.icon(greyIconGo, iconPathOf(type)).Color = EMPTY_ICON_TINT;
        badge(new GameObject("Plus", empty) { SizeDelta = go.SizeDelta }, badgePos, BADGE_PLUS, "+", 56);

        itemNode.itemPositive = count;
        itemNode.itemNegative = empty;

        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        go.AddComponent<ButtonSoundAgent>();
        var booster = go.AddComponent<ButtonBooster>();
        booster.boosterType = type;
        booster.nodeCount_Ad = itemNode;
        booster.textCount = countText;
        // The tap goes through with an empty stock too; the controller then opens the shop instead
        // of using a booster.
        button.OnClick.AddListener(booster.onClick);
        go.SetActive(true);
        return booster;
    }

    /// <summary>A small round badge with a white rim and a short white label.</summary>
    private static Text badge(GameObject parent, Vector2 position, Color fill, string label, float fontSize)
    {
        // The rim is 8 wider than the disc, which leaves a white ring of 4 around it.
        var rim = new GameObject("Badge", parent)
        {
            SizeDelta = new Vector2(BADGE_SIZE + 8, BADGE_SIZE + 8),
            LocalPosition = new Vector3(position, 0),
        };
        rim.AddComponent<Circle>().Color = Color.White;
        var disc = new GameObject("Disc", rim) { SizeDelta = new Vector2(BADGE_SIZE, BADGE_SIZE) };
        disc.AddComponent<Circle>().Color = fill;
        // The text box is 30 wider than the disc, so longer counts get some room before the font
        // shrinks, down to 18 at the least.
        var textGo = new GameObject("Text", rim) { SizeDelta = new Vector2(BADGE_SIZE + 30, BADGE_SIZE), LocalPosition = new Vector3(0, 2, 0) };
        var text = HudLook.text(textGo, label, fontSize, TextAlign.MiddleCenter, HudLook.boldFont, Color.White, 2.5f);
        text.AutoShrink = true;
        text.MinFontSize = 18;
        return text;
    }
}
