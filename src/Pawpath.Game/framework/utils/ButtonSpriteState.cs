using Pawpath.Engine;

namespace Quillmar;

/// <summary>Sprites of the states other than Normal; a missing one shows the normal sprite.</summary>
public struct ButtonSpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}
