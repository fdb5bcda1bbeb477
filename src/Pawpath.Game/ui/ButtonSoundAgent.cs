/*
 * Looks the button up on each enable and removes the listener on disable, so switching the object
 * off and on does not stack click sounds.
 */
using Pawpath.Engine;

/// <summary>Gives the button on its object the click sound.</summary>
public sealed class ButtonSoundAgent : Component
{
    private Button? _button;

    protected override void OnEnable()
    {
        _button = GameObject.GetComponent<Button>();
        _button?.OnClick.AddListener(play);
    }

    protected override void OnDisable()
    {
        _button?.OnClick.RemoveListener(play);
        _button = null;
    }

    public void play() => SoundManager.instance?.playButtonClick();
}
