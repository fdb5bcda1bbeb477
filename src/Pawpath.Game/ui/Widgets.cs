using Pawpath.Engine;

public enum TriState
{
    State1 = 0,
    State2 = 1,
    State3 = 2,
}

/// <summary>Two children of which one shows: on and off icons, a Rate or a Feedback button.</summary>
public class ItemNode : Component
{
    public GameObject? itemPositive;
    public GameObject? itemNegative;

    public void setPositive(bool b)
    {
        itemPositive?.SetActive(b);
        itemNegative?.SetActive(!b);
    }

    public void setInactive()
    {
        itemPositive?.SetActive(false);
        itemNegative?.SetActive(false);
    }

    public bool isPositive() => itemPositive is not null && itemPositive.ActiveSelf;

    public void toggle() => setPositive(!isPositive());
}

/// <summary>Three children of which exactly one shows.</summary>
public class ItemNode3 : Component
{
    public GameObject? item1;
    public GameObject? item2;
    public GameObject? item3;

    public void setState(TriState state)
    {
        item1?.SetActive(state == TriState.State1);
        item2?.SetActive(state == TriState.State2);
        item3?.SetActive(state == TriState.State3);
    }

    public void setInactive()
    {
        item1?.SetActive(false);
        item2?.SetActive(false);
        item3?.SetActive(false);
    }
}

/// <summary>An object with a text that can be set and shown or hidden as one.</summary>
public class ItemText : Component
{
    public Text? textContent;

    public void setText(string s)
    {
        if (textContent is not null) textContent.Content = s;
    }

    public void setActive(bool b) => GameObject.SetActive(b);

    public bool activeSelf => GameObject.ActiveSelf;

    public bool activeInHierarchy => GameObject.ActiveInHierarchy;
}

/// <summary>A button with a label.</summary>
public class ButtonText : ItemText
{
    public Button? button;
}

/// <summary>Two labelled buttons of which one shows; both carry the same label.</summary>
public class ButtonTextNode : Component
{
    public ButtonText? buttonPositive;
    public ButtonText? buttonNegative;

    public void setText(string s)
    {
        buttonPositive?.setText(s);
        buttonNegative?.setText(s);
    }

    public void setPositive(bool b)
    {
        buttonPositive?.setActive(b);
        buttonNegative?.setActive(!b);
    }

    public void setInactive()
    {
        buttonPositive?.setActive(false);
        buttonNegative?.setActive(false);
    }
}

/// <summary>An icon with a label beside it.</summary>
public class IconImageText : Component
{
    public Image? icon;
    public Text? textContent;

    public void setIconSprite(Sprite? sprite)
    {
        if (icon is not null) icon.Sprite = sprite;
    }

    public void setText(string s)
    {
        if (textContent is not null) textContent.Content = s;
    }
}

/// <summary>Calls <see cref="onTouchDown"/> on every press on its object (it needs a raycast-target graphic).</summary>
public class TouchDownOneTime : Component, IPointerDownHandler
{
    public Action? onTouchDown;

    public void OnPointerDown(PointerEvent e) => onTouchDown?.Invoke();
}
