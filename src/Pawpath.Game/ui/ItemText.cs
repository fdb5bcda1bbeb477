using Pawpath.Engine;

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
