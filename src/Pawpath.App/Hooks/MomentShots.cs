using Pawpath.Engine;

namespace Pawpath.App.Hooks;

/// <summary>
/// With PAWPATH_SHOT_DIR, screenshots of the game scene's moments (score.png after the first match, praise.png,
/// bonus.png, dialog.png, deposit.png, deposit-waiting.png, wrongtap.png), each once per scene, a set number of
/// frames after the moment, each with a line "shot NAME PATH".
/// </summary>
internal sealed class MomentShots : Component
{
    private readonly List<(int frame, string name)> shots = new();
    private readonly HashSet<string> taken = new();
    private int frame;

    public void In(int frames, string name)
    {
        if (TestHooks.ShotDir is null || taken.Contains(name) || shots.Exists(s => s.name == name)) return;
        shots.Add((frame + frames, name));
    }

    protected override void OnEnable() => Engine.FrameEnded += takeDue;

    protected override void OnDisable() => Engine.FrameEnded -= takeDue;

    private void takeDue(GameHost engine)
    {
        frame++;
        for (var i = shots.Count - 1; i >= 0; i--)
        {
            if (shots[i].frame > frame) continue;
            var name = shots[i].name;
            shots.RemoveAt(i);
            taken.Add(name);
            var path = Path.Combine(TestHooks.ShotDir!, name + ".png");
            TestHooks.Write(HookLine.Shot.Format(name, engine.Backend.Window.SaveScreenshot(path) ? Path.GetFullPath(path) : null));
        }
    }
}
