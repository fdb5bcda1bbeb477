/*
 * Shows one message at a time on a reusable object: show sets the text, sizes the box and starts a
 * routine that drives the alpha frame by frame. The object is switched off at the end, not
 * destroyed, so show can be called again.
 */
using System.Collections;
using System.Numerics;
using Pawpath.Engine;

/// <summary>A short message that fades in, stays for its lifetime and fades out.</summary>
public class Toast : Component
{
    public const float FADE_IN_DURATION = 0.5f;
    public const float FADE_OUT_DURATION = 0.3f;
    public const float MIN_WIDTH = 320f;
    public const float MAX_WIDTH = 960f;
    public const float SIDE_PADDING = 56f;
    public const float MIN_TEXT_HEIGHT = 96f;
    public const float VERTICAL_PADDING = 24f;

    public Text? textMessage;
    public CanvasGroup? canvasGroup;

    public void show(string message, float lifeTime)
    {
        // A fade still running from an earlier message would otherwise hide the new one early.
        StopAllRoutines();
        GameObject.SetAsLastSibling();
        if (canvasGroup is not null) canvasGroup.Alpha = 0;
        if (textMessage is not null) textMessage.Content = message;
        GameObject.SetActive(true);
        fitToText();
        StartRoutine(showing(lifeTime));
    }

    private void fitToText()
    {
        if (textMessage is null) return;
        var box = textMessage.GameObject;
        var preferred = textMessage.PreferredSize;
        // A text 200 wide gives 312 and is raised to 320; one 1000 wide is capped at 960, leaving
        // 848 for the text.
        var width = Math.Clamp(preferred.X + SIDE_PADDING * 2, MIN_WIDTH, MAX_WIDTH);
        // A message of two lines (an address to copy) gets a taller pill.
        var height = MathF.Max(MIN_TEXT_HEIGHT, preferred.Y);
        GameObject.Size = new Vector2(width, height + VERTICAL_PADDING);
        box.Size = new Vector2(width - SIDE_PADDING * 2, height);
    }

    private IEnumerator showing(float lifeTime)
    {
        var t = 0f;
        while (t < FADE_IN_DURATION)
        {
            yield return null;
            t += Time.DeltaTime;
            // The factor 2 matches the 0.5 s fade-in: 0.25 s gives half opacity. Change both
            // together.
            setOpacity(2 * t);
        }
        setOpacity(1);
        // The lifetime counts from full opacity, so both fades come on top of it.
        yield return new WaitForSeconds(lifeTime);
        t = FADE_OUT_DURATION;
        while (t > 0)
        {
            yield return null;
            t -= Time.DeltaTime;
            setOpacity(t / FADE_OUT_DURATION);
        }
        setOpacity(0);
        GameObject.SetActive(false);
    }

    private void setOpacity(float a)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = Math.Clamp(a, 0, 1);
    }
}
