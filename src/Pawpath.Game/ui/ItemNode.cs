using Pawpath.Engine;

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
