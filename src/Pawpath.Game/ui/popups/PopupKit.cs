using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// The house look of popups on the 1080 x 1920 canvas: a cream rounded panel with a soft shadow,
/// a bold brown title, wrapped body text and pill buttons.
/// </summary>
public static class PopupKit
{
    public static readonly Color CREAM = Color.FromBytes(0xFD, 0xF0, 0xDC);
    public static readonly Color INK = Color.FromBytes(0x4A, 0x32, 0x22);
    public static readonly Color ORANGE = Color.FromBytes(0xF0, 0x8A, 0x3C);
    public static readonly Color ORANGE_DEEP = Color.FromBytes(0xC4, 0x66, 0x22);
    public static readonly Color TEAL = Color.FromBytes(0x5F, 0x9E, 0x98);
    public static readonly Color TEAL_DEEP = Color.FromBytes(0x43, 0x7A, 0x75);
    public static readonly Color PANEL_OUTLINE = Color.FromBytes(0xE6, 0xC9, 0xA4);
    public static readonly Color SHADOW = new(0.16f, 0.09f, 0.04f, 0.35f);
    public static readonly Color DIM = new(0, 0, 0, 0.6f);

    public const float PANEL_WIDTH = 860f;
    public const float PANEL_RADIUS = 56f;
    public const float CONTENT_WIDTH = 740f;
    public const float TITLE_WIDTH = 620f;
    public const float PANEL_PADDING_TOP = 64f;
    public const float TITLE_HEIGHT = 96f;
    public const float TITLE_GAP = 24f;
    public const float CONTENT_BUTTON_GAP = 48f;
    public const float BUTTON_WIDTH = 300f;
    public const float BUTTON_WIDE = 360f;
    public const float BUTTON_HEIGHT = 110f;
    public const float BUTTON_BOTTOM = 60f;
    public const float TITLE_FONT_SIZE = 68f;
    public const float BODY_FONT_SIZE = 44f;
    public const float BUTTON_FONT_SIZE = 46f;
    public const float ICON_SIZE = 64f;
    public const float CLOSE_BUTTON_SIZE = 96f;

    public static Font? boldFont => Resources.LoadFont("fonts/Fredoka-Bold");

    /// <summary>The popup's root: full window, inactive until opened, with a fade group and the open and close animation.</summary>
    public static (GameObject root, T popup) popupRoot<T>(GameObject? parent, string name) where T : Popup, new()
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        root.Stretch();
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<T>();
        popup.backgroundColor = DIM;
        return (root, popup);
    }

    /// <summary>A root over the whole window with a dim layer that takes every tap meant for what lies under it,
    /// for panels that show and hide themselves rather than as a popup. Inactive when <paramref name="active"/> is false,
    /// so that no component added to it wakes before the panel is built.</summary>
    public static GameObject dimmedRoot(string name, GameObject? parent, bool active = false)
    {
        var root = new GameObject(name, parent);
        if (!active) root.SetActive(false);
        root.Stretch();
        var dim = root.AddComponent<Image>();
        dim.Color = DIM;
        dim.RaycastTarget = true;
        return root;
    }

    /// <summary>The cream panel in the middle of the popup; it is what scales in and out.</summary>
    public static GameObject panel(GameObject root, float height, float width = PANEL_WIDTH)
    {
        var go = creamPanel(root, "Panel", height, width);
        var animator = root.AddComponent<PopupAnimator>();
        animator.content = go;
        animator.canvasGroup = root.GetComponent<CanvasGroup>();
        return go;
    }

    /// <summary>The cream panel's look alone, for views that show and hide panels themselves without the popup animation.</summary>
    public static GameObject creamPanel(GameObject parent, string name, float height, float width = PANEL_WIDTH)
    {
        var go = new GameObject(name, parent) { SizeDelta = new Vector2(width, height) };
        var p = go.AddComponent<RoundedPanel>();
        p.Color = CREAM;
        p.CornerRadius = PANEL_RADIUS;
        p.OutlineColor = PANEL_OUTLINE;
        p.OutlineThickness = 6;
        p.ShadowColor = SHADOW;
        p.ShadowOffset = new Vector2(0, -14);
        // Taps on the panel stay on the panel: they never reach the dim background behind it.
        p.RaycastTarget = true;
        return go;
    }

    public static Text title(GameObject panel, string text)
    {
        var go = new GameObject("Title", panel) { SizeDelta = new Vector2(TITLE_WIDTH, TITLE_HEIGHT) };
        go.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        go.LocalPosition = new Vector3(0, -PANEL_PADDING_TOP, 0);
        var t = go.AddComponent<Text>();
        t.Content = text;
        t.Font = boldFont;
        t.FontSize = TITLE_FONT_SIZE;
        t.Color = INK;
        t.Alignment = TextAlign.MiddleCenter;
        t.AutoShrink = true;
        t.MinFontSize = 40;
        return t;
    }

    /// <summary>Wrapped body text below the title, <paramref name="top"/> units under the panel's top edge.</summary>
    public static Text body(GameObject panel, string text, float top, float height)
    {
        var go = new GameObject("Content", panel) { SizeDelta = new Vector2(CONTENT_WIDTH, height) };
        go.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        go.LocalPosition = new Vector3(0, -top, 0);
        var t = go.AddComponent<Text>();
        t.Content = text;
        t.FontSize = BODY_FONT_SIZE;
        t.Color = INK.WithAlpha(0.9f);
        t.Alignment = TextAlign.MiddleCenter;
        t.WordWrap = true;
        t.RichText = true;
        t.LineSpacing = 1.15f;
        t.AutoShrink = true;
        t.MinFontSize = 28;
        return t;
    }

    /// <summary>The row the buttons sit in, along the panel's bottom edge.</summary>
    public static GameObject buttonRow(GameObject panel)
    {
        var go = new GameObject("Buttons", panel) { SizeDelta = new Vector2(CONTENT_WIDTH, BUTTON_HEIGHT) };
        go.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        go.LocalPosition = new Vector3(0, BUTTON_BOTTOM, 0);
        return go;
    }

    /// <summary>A pill-shaped button with a white label and an optional icon before it.</summary>
    public static Button pillButton(GameObject parent, string name, string label, ButtonStyle style, string? icon,
        float x, Action onClick, out Text labelText, float width = BUTTON_WIDTH)
    {
        var go = new GameObject(name, parent) { SizeDelta = new Vector2(width, BUTTON_HEIGHT), LocalPosition = new Vector3(x, 0, 0) };
        var pill = go.AddComponent<RoundedPanel>();
        pill.Color = style == ButtonStyle.Primary ? ORANGE : TEAL;
        pill.CornerRadius = BUTTON_HEIGHT / 2;
        pill.OutlineColor = style == ButtonStyle.Primary ? ORANGE_DEEP : TEAL_DEEP;
        pill.OutlineThickness = 4;
        pill.ShadowColor = (style == ButtonStyle.Primary ? ORANGE_DEEP : TEAL_DEEP).WithAlpha(0.9f);
        pill.ShadowOffset = new Vector2(0, -8);
        pill.RaycastTarget = true;
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        // A keyboard player's Enter on a popup that just opened does what its highlighted button offers.
        button.PreferredFocus = style == ButtonStyle.Primary;
        go.AddComponent<ButtonSoundAgent>();

        var sprite = icon is null ? null : Resources.LoadSprite(icon);
        var textLeft = 36f;
        if (sprite is not null)
        {
            var iconGo = new GameObject("Icon", go) { SizeDelta = new Vector2(ICON_SIZE, ICON_SIZE) };
            iconGo.LocalPosition = new Vector3(-width / 2 + 36 + ICON_SIZE / 2, 0, 0);
            var image = iconGo.AddComponent<Image>();
            image.Sprite = sprite;
            image.PreserveAspect = true;
            textLeft = 36 + ICON_SIZE + 12;
        }
        var textWidth = width - textLeft - 36;
        var labelGo = new GameObject("Label", go) { SizeDelta = new Vector2(textWidth, BUTTON_HEIGHT - 16) };
        labelGo.LocalPosition = new Vector3(-width / 2 + textLeft + textWidth / 2, 2, 0);
        labelText = labelGo.AddComponent<Text>();
        labelText.Content = label;
        labelText.Font = boldFont;
        labelText.FontSize = BUTTON_FONT_SIZE;
        labelText.Color = Color.White;
        labelText.Shadow = INK.WithAlpha(0.25f);
        labelText.ShadowOffset = new Vector2(0, -3);
        labelText.Alignment = TextAlign.MiddleCenter;
        labelText.AutoShrink = true;
        labelText.MinFontSize = 28;
        return button;
    }

    /// <summary>The round "X" in the panel's top-right corner.</summary>
    public static Button closeButton(GameObject panel, Action onClick)
    {
        var go = new GameObject("ButtonClose", panel) { SizeDelta = new Vector2(CLOSE_BUTTON_SIZE, CLOSE_BUTTON_SIZE) };
        go.Anchor(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f));
        go.LocalPosition = new Vector3(-60, -60, 0);
        var disc = go.AddComponent<RoundedPanel>();
        disc.Color = Color.White;
        disc.CornerRadius = CLOSE_BUTTON_SIZE / 2;
        disc.OutlineColor = PANEL_OUTLINE;
        disc.OutlineThickness = 4;
        disc.ShadowColor = SHADOW.WithAlpha(0.2f);
        disc.ShadowOffset = new Vector2(0, -5);
        disc.RaycastTarget = true;
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        go.AddComponent<ButtonSoundAgent>();
        var iconGo = new GameObject("Icon", go) { SizeDelta = new Vector2(48, 48) };
        var image = iconGo.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite("icons/close");
        image.PreserveAspect = true;
        return button;
    }

    /// <summary>A round badge with an icon sitting on the panel's top edge.</summary>
    public static GameObject badge(GameObject panel, string icon)
    {
        var go = new GameObject("Badge", panel) { SizeDelta = new Vector2(150, 150) };
        go.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        var disc = go.AddComponent<RoundedPanel>();
        disc.Color = CREAM;
        disc.CornerRadius = 75;
        disc.OutlineColor = PANEL_OUTLINE;
        disc.OutlineThickness = 6;
        disc.ShadowColor = SHADOW.WithAlpha(0.25f);
        var iconGo = new GameObject("Icon", go) { SizeDelta = new Vector2(96, 96) };
        var image = iconGo.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite(icon);
        image.PreserveAspect = true;
        return go;
    }

    /// <summary>The toast: a dark pill in the lower part of the window, hidden until shown; it never takes taps.</summary>
    public static GameObject buildToast(GameObject root)
    {
        var go = new GameObject("Toast", root) { SizeDelta = new Vector2(600, 120), LocalPosition = new Vector3(0, -600, 0) };
        go.SetActive(false);
        var pill = go.AddComponent<RoundedPanel>();
        pill.Color = INK.WithAlpha(0.94f);
        pill.CornerRadius = 60;
        pill.ShadowColor = SHADOW;
        pill.ShadowOffset = new Vector2(0, -8);
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        var textGo = new GameObject("Message", go) { SizeDelta = new Vector2(600 - Toast.SIDE_PADDING * 2, 96) };
        var text = textGo.AddComponent<Text>();
        text.FontSize = BODY_FONT_SIZE;
        text.Color = Color.White;
        text.Alignment = TextAlign.MiddleCenter;
        text.AutoShrink = true;
        text.MinFontSize = 26;
        var toast = go.AddComponent<Toast>();
        toast.textMessage = text;
        toast.canvasGroup = group;
        return go;
    }
}
