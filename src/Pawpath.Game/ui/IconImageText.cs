/*
 * Passes a sprite and a string on to the two parts; a part left unset is skipped without an error.
 */
using Pawpath.Engine;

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
