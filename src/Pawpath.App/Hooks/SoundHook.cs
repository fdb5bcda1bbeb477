using Pawpath.Engine;

namespace Pawpath.App.Hooks;

/// <summary>"sound CLIP delivered|silent" for what the sound device is handed, whether or not there is a device to hear it.</summary>
internal static class SoundHook
{
    public static void Watch(GameHost engine)
    {
        if (engine.Backend.Audio is not Pawpath.Engine.Raylib.RaylibAudio audio) return;
        audio.Played += e => TestHooks.Write(HookLine.Sound.Format(e.Clip, e.Delivered));
    }
}
