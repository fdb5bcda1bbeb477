using Pawpath.Engine;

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
