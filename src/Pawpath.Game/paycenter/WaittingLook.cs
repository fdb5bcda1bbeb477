using System.Numerics;
using Pawpath.Engine;

/// <summary>The house look of a waiting overlay.</summary>
public static class WaittingLook
{
    public const float CARD_SIZE = 300f;
    public const int DOTS = 8;
    public static readonly Color VEIL = new(0.1f, 0.06f, 0.03f, 0.45f);

    public const float CLOSE_WIDTH = 260f;

    /// <summary>
    /// A small square card round the spinner alone; a wider one with the spinner above the text; a taller one still
    /// with Close under the text.
    /// </summary>
    public static void placeSpinner(GameObject cell, bool hasText, bool hasClose = false)
    {
        var card = cell.Find("Content");
        var spinner = cell.Find("Content/Spinner");
        var text = cell.Find("Content/Text");
        if (hasClose)
        {
            if (card is not null) card.SizeDelta = new Vector2(CARD_SIZE + 180, CARD_SIZE + 130);
            if (spinner is not null) spinner.LocalPosition = new Vector3(0, 110, 0);
            if (text is not null) text.LocalPosition = new Vector3(0, -10, 0);
            return;
        }
        if (card is not null) card.SizeDelta = hasText ? new Vector2(CARD_SIZE + 120, CARD_SIZE) : new Vector2(CARD_SIZE - 60, CARD_SIZE - 60);
        if (spinner is not null) spinner.LocalPosition = new Vector3(0, hasText ? 36 : 0, 0);
        if (text is not null) text.LocalPosition = new Vector3(0, -86, 0);
    }

    public static GameObject buildCell(GameObject? parent)
    {
        var go = new GameObject("Cell", parent);
        go.Stretch();
        var veil = go.AddComponent<Image>();
        veil.Color = VEIL;
        // The request decides what comes next: no tap reaches what lies beneath until it is back.
        veil.RaycastTarget = true;

        var card = new GameObject("Content", go) { SizeDelta = new Vector2(CARD_SIZE + 120, CARD_SIZE) };
        var panel = card.AddComponent<RoundedPanel>();
        panel.Color = PopupKit.CREAM;
        panel.CornerRadius = 48;
        panel.OutlineColor = PopupKit.PANEL_OUTLINE;
        panel.OutlineThickness = 6;
        panel.ShadowColor = PopupKit.SHADOW;
        panel.ShadowOffset = new Vector2(0, -12);

        var spinner = new GameObject("Spinner", card) { SizeDelta = new Vector2(120, 120), LocalPosition = new Vector3(0, 36, 0) };
        for (var i = 0; i < DOTS; i++)
        {
            var angle = MathF.PI / 2 + i * 2 * MathF.PI / DOTS;
            var dot = new GameObject("Dot" + i, spinner) { SizeDelta = new Vector2(26, 26), LocalPosition = new Vector3(MathF.Cos(angle) * 46, MathF.Sin(angle) * 46, 0) };
            // The head of the ring is full orange; the tail fades out behind it.
            dot.AddComponent<Circle>().Color = PopupKit.ORANGE.WithAlpha(1f - i * 0.8f / DOTS);
        }
        spinner.AddComponent<WaittingSpinner>();

        var textGo = new GameObject("Text", card) { SizeDelta = new Vector2(CARD_SIZE + 60, 70), LocalPosition = new Vector3(0, -86, 0) };
        var text = textGo.AddComponent<Text>();
        text.Font = PopupKit.boldFont;
        text.FontSize = 40;
        text.Color = PopupKit.INK;
        text.Alignment = TextAlign.MiddleCenter;
        text.AutoShrink = true;
        text.MinFontSize = 24;
        text.RichText = false;
        textGo.SetActive(false);

        // Shown once the wait has lasted; the overlay wires it to its own close.
        var close = PopupKit.pillButton(card, "Close", "Close", ButtonStyle.Secondary, null, 0, () => { }, out _, CLOSE_WIDTH);
        close.GameObject.LocalPosition = new Vector3(0, -125, 0);
        close.GameObject.SetActive(false);
        return go;
    }
}
