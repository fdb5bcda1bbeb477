namespace Pawpath.Engine;

public interface IAudioDevice
{
    /// <summary>False when there is no sound device: everything still works, silently.</summary>
    bool IsReady { get; }
    AudioClip LoadClip(string path);
    /// <summary>Fire-and-forget playback of a whole clip.</summary>
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>A voice plays one clip at a time, optionally looping (music).</summary>
    IAudioVoice CreateVoice();
    /// <summary>Once a frame: feeds streams.</summary>
    void Update();
}
