using Pawpath.Engine;

/// <summary>Turns the spinner in real time, so it keeps turning whatever the game's time scale.</summary>
public sealed class WaittingSpinner : Component
{
    // One eighth of a turn per step, ten steps a second: the classic stepped spinner.
    public const float STEPS_PER_SECOND = 10f;

    private float elapsed;

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        var step = (int)(elapsed * STEPS_PER_SECOND) % WaittingLook.DOTS;
        GameObject.LocalRotation = -step * 360f / WaittingLook.DOTS;
    }
}
