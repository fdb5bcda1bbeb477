/*
 * Holds one animation trigger name per button state; ButtonNonCanvas fires the name matching its
 * current state and skips a null or empty one.
 */
using Pawpath.Engine;

namespace Quillmar;

public struct ButtonAnimationTriggers
{
    public string normalTrigger;
    public string highlightedTrigger;
    public string pressedTrigger;
    public string selectedTrigger;
    public string disabledTrigger;

    public static ButtonAnimationTriggers defaultTriggers => new()
    {
        normalTrigger = "Normal",
        highlightedTrigger = "Highlighted",
        pressedTrigger = "Pressed",
        selectedTrigger = "Selected",
        disabledTrigger = "Disabled",
    };
}
