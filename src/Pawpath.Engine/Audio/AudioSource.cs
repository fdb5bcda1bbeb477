namespace Pawpath.Engine;

/// <summary>Plays clips on the engine's sound device: one looping or single clip, plus one-shots on top.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Mathx.Clamp01(value);
            if (_voice is not null) _voice.Volume = Mute ? 0 : _volume;
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;
    /// <summary>Playback position of the main clip, seconds.</summary>
    public float Time => _voice?.Position ?? 0;

    private IAudioDevice Device => Engine.Backend.Audio;

    protected override void Start()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    public void Play()
    {
        if (Clip is null) return;
        _voice ??= Device.CreateVoice();
        _voice.Play(Clip, Mute ? 0 : _volume, Loop);
    }

    public void Stop() => _voice?.Stop();
    public void Pause() => _voice?.Pause();
    public void UnPause() => _voice?.Resume();

    /// <summary>Plays a whole clip once at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Mute) return;
        var v = _volume * volumeScale;
        if (v <= 0) return;
        Device.PlayOneShot(clip, v);
    }

    protected override void OnDisable() => _voice?.Stop();
}
