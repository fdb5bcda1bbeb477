using System.Numerics;
using Pawpath.Engine;

/// <summary>A popup with a title, a text and one or two buttons whose actions come from a <see cref="DialogListener"/>.</summary>
public class Dialog : Popup
{
    public Text? textTitle;
    public Text? textContent;
    public Text? textButtonLeft;
    public Text? textButtonRight;
    public DialogListener listener = new();

    /// <summary>The panel that grows with the text; its title, content and button row are anchored to its edges.</summary>
    public GameObject? panel;
    public float panelMinHeight = 560f;
    public float panelMaxHeight = 1500f;

    public void setText(string? title, string content, string button, DialogListener listener)
    {
        setTitle(title);
        if (textContent is not null) textContent.Content = content;
        if (textButtonLeft is not null) textButtonLeft.Content = button;
        this.listener = listener;
        fitPanel();
    }

    public void setText(string? title, string content, string buttonLeft, string buttonRight, DialogListener listener)
    {
        setText(title, content, buttonLeft, listener);
        if (textButtonRight is not null) textButtonRight.Content = buttonRight;
    }

    public void setListener(DialogListener listener) => this.listener = listener;

    // No title: the title line goes and the text moves up into its place.
    private void setTitle(string? title)
    {
        if (textTitle is null) return;
        var has = !string.IsNullOrEmpty(title);
        textTitle.GameObject.SetActive(has);
        if (has) textTitle.Content = title!;
    }

    private void fitPanel()
    {
        if (panel is null || textContent is null) return;
        var box = textContent.GameObject;
        var hasTitle = textTitle is not null && textTitle.GameObject.ActiveSelf;
        var top = hasTitle ? PopupKit.PANEL_PADDING_TOP + PopupKit.TITLE_HEIGHT + PopupKit.TITLE_GAP : PopupKit.PANEL_PADDING_TOP + 16;
        var bottom = PopupKit.CONTENT_BUTTON_GAP + PopupKit.BUTTON_HEIGHT + PopupKit.BUTTON_BOTTOM;
        box.Size = new Vector2(box.Size.X, 1);
        var wanted = textContent.PreferredSize.Y;
        var height = Math.Clamp(top + wanted + bottom, panelMinHeight, panelMaxHeight);
        panel.Size = new Vector2(panel.Size.X, height);
        box.Size = new Vector2(box.Size.X, height - top - bottom);
        box.LocalPosition = box.LocalPosition with { Y = -top };
    }

    public void onClickButtonLeft() => onClickButton(ref listener.button1Action);

    public void onClickButtonRight() => onClickButton(ref listener.button2Action);

    private void onClickButton(ref Action? action)
    {
        if (isAnimating) return;
        var l = listener;
        if (!l.isCallbackOnClosed)
        {
            var now = action;
            action = null;
            now?.Invoke();
            Close(null);
            return;
        }
        var later = action;
        action = null;
        Close(() => later?.Invoke());
    }

    // A dialog over a running level (the thanks of an order settled at the start, a booster offer) would let
    // the clock run under it while the board takes no taps.
    protected override void OnEnable()
    {
        base.OnEnable();
        OverlayClockHold.acquire(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        OverlayClockHold.release(this);
    }

    public override void onPopupAction(PopupAction action)
    {
        base.onPopupAction(action);
        if (action == PopupAction.Closed) listener.onClosedCallback?.Invoke();
    }
}
