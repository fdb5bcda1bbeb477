/*
 * Stands in for a sound device by keeping a list of playbacks and computing each voice's state
 * from a clock. Nothing runs per frame: a voice stores when it started and paused, and IsPlaying
 * and Position are worked out from those times when read. Voices add to the same Played list as
 * one-shots.
 */
namespace Pawpath.Engine;

/// <summary>Records what would reach the sound device; voices play for their clip's length on the engine's clock.</summary>
public sealed class HeadlessAudio(bool ready) : IAudioDevice
{
    public bool IsReady { get; set; } = ready;
    /// <summary>
    /// Returns 0 until replaced; HeadlessBackend points it at the engine's real time.
    /// </summary>
    internal Func<double> Clock { get; set; } = () => 0;
    /// <summary>Every playback handed to the device: clip, volume, real time.</summary>
    public List<(AudioClip Clip, float Volume, double At)> Played { get; } = new();
    public List<HeadlessVoice> Voices { get; } = new();

    public AudioClip LoadClip(string path)
    {
        WavInfo.TryReadFile(path, out var info);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), info.LengthSeconds, null);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (IsReady) Played.Add((clip, volume, Clock()));
    }

    public IAudioVoice CreateVoice()
    {
        var v = new HeadlessVoice(this);
        Voices.Add(v);
        return v;
    }

    public void Update() { }

    public sealed class HeadlessVoice(HeadlessAudio device) : IAudioVoice
    {
        private double _startedAt;
        private double _pausedAt = -1;
        public AudioClip? Clip { get; private set; }
        public bool Loop { get; private set; }
        public float Volume { get; set; }
        private bool _playing;

        public void Play(AudioClip clip, float volume, bool loop)
        {
            Clip = clip;
            Volume = volume;
            Loop = loop;
            _playing = true;
            _pausedAt = -1;
            _startedAt = device.Clock();
            // A device that is not ready records nothing, but the voice still runs on the clock.
            if (device.IsReady) device.Played.Add((clip, volume, _startedAt));
        }

        public void Stop() { _playing = false; _pausedAt = -1; }
        public void Pause() { if (_playing && _pausedAt < 0) _pausedAt = device.Clock(); }
        /// <summary>
        /// Moves the start forward by the length of the pause, so Elapsed continues where it
        /// stopped: started at 10, paused at 12, resumed at 15 gives a start of 13 and 2 seconds
        /// elapsed.
        /// </summary>
        public void Resume() { if (_pausedAt >= 0) { _startedAt += device.Clock() - _pausedAt; _pausedAt = -1; } }

        /// <summary>
        /// _playing stays true when a clip runs out; the comparison with the length is what ends a
        /// voice that does not loop.
        /// </summary>
        public bool IsPlaying => _playing && _pausedAt < 0 && (Loop || Elapsed < (Clip?.Length ?? 0));

        public float Position
        {
            get
            {
                if (Clip is null || !_playing) return 0;
                var e = Elapsed;
                // With a 2 second clip and 5 seconds elapsed, a looping voice is at 1 and any
                // other stays at 2.
                return Loop && Clip.Length > 0 ? (float)(e % Clip.Length) : (float)System.Math.Min(e, Clip.Length);
            }
        }

        private double Elapsed => (_pausedAt >= 0 ? _pausedAt : device.Clock()) - _startedAt;
    }
}
