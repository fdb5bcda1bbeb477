using System.Globalization;
using Pawpath.Engine;

namespace Pawpath.App.Hooks;

/// <summary>
/// For screenshots only: PAWPATH_TIME_LEFT=SECONDS puts the first level's clock at that many seconds
/// (at most the level's duration) once the board is in play, so the time bar can be shown in any zone.
/// </summary>
internal sealed class ClockHook : Component
{
    public const string EnvironmentVariable = "PAWPATH_TIME_LEFT";

    private float seconds;

    public static float? Requested =>
        float.TryParse(Environment.GetEnvironmentVariable(EnvironmentVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
        && float.IsFinite(s) && s > 0 ? s : null;

    public static void Attach(float seconds)
    {
        if (GameController.instance is null) return;
        new GameObject("ClockHook").AddComponent<ClockHook>().seconds = seconds;
    }

    protected override void Update()
    {
        if (GameController.instance is not { } gc || !gc.isPlaying()) return;
        gc.addToTimeleft(seconds - gc.timeleft);
        Destroy(this);
    }
}
