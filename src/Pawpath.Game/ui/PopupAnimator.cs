using System.Collections;
using System.Numerics;
using Pawpath.Engine;

/// <summary>
/// The popup's "Open" and "Close" animation states, played by tweens: in, the content grows from
/// 0.6 with a slight overshoot while the popup fades in; out, it shrinks and fades over 0.5 s.
/// </summary>
public sealed class PopupAnimator : Component
{
    public const string STATE_OPEN = "Open";
    public const string STATE_CLOSE = "Close";
    public const float OPEN_DURATION = 0.35f;
    public const float OPEN_FADE_DURATION = 0.2f;
    public const float OPEN_START_SCALE = 0.6f;
    public const float CLOSE_END_SCALE = 0.7f;

    /// <summary>The part that scales (the panel); the whole popup when unset.</summary>
    public GameObject? content;
    public CanvasGroup? canvasGroup;

    public string? currentState { get; private set; }

    public void play(string state)
    {
        var target = content ?? GameObject;
        var group = canvasGroup ?? GameObject.GetComponent<CanvasGroup>();
        Tw.Kill(target);
        if (group is not null) Tw.Kill(group);
        currentState = state;
        if (state == STATE_OPEN)
        {
            target.LocalScale = new Vector3(OPEN_START_SCALE, OPEN_START_SCALE, 1);
            target.TweenScale(1f, OPEN_DURATION).SetEase(Ease.OutBack);
            if (group is not null)
            {
                group.Alpha = 0;
                group.TweenFade(1, OPEN_FADE_DURATION).SetEase(Ease.OutQuad);
            }
        }
        else if (state == STATE_CLOSE)
        {
            target.TweenScale(CLOSE_END_SCALE, Popup.ANIMATED_CLOSE_DURATION).SetEase(Ease.InBack);
            group?.TweenFade(0, Popup.ANIMATED_CLOSE_DURATION).SetEase(Ease.InQuad);
        }
        else Log.Warning($"Popup animation state '{state}' does not exist.");
    }
}
