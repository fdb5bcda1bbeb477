using Pawpath.Engine;

/// <summary>A button with a label.</summary>
public class ButtonText : ItemText
{
    public Button? button;
}
