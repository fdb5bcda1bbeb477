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

public interface IAudioVoice
{
    void Play(AudioClip clip, float volume, bool loop);
    void Stop();
    void Pause();
    void Resume();
    float Volume { get; set; }
    bool IsPlaying { get; }
    /// <summary>Playback position in seconds.</summary>
    float Position { get; }
}

/// <summary>A sound loaded from a file; the length is known even without a device.</summary>
public sealed class AudioClip(string name, float lengthSeconds, object? handle)
{
    public string Name { get; } = name;
    public float Length { get; } = lengthSeconds;
    public object? Handle { get; internal set; } = handle;
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
