using Pawpath.Engine;

/// <summary>One star of the rating prompt: the empty star stays behind the filled one when asked.</summary>
public class RatingStar : Component
{
    public bool keepNegativeOnActive;
    public GameObject? negative;
    public GameObject? positive;

    public void setActive(bool b)
    {
        positive?.SetActive(b);
        negative?.SetActive(!b || keepNegativeOnActive);
    }

    public bool isActive => positive is not null && positive.ActiveSelf;
}
