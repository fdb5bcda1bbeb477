/*
 * Controls one playback channel made by IAudioDevice.CreateVoice; the device's per-frame Update
 * feeds streams.
 */
namespace Pawpath.Engine;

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
