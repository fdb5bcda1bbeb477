/*
 * Plays one clip at a time through raylib and keeps its own clock beside it. Play releases the
 * previous native handle, then holds at most one of _sound and _music. IsPlaying and Position come
 * from the clock and the clip's length, not from raylib, so they advance even when nothing could
 * be loaded. Update must keep being called while a stream or a looping sound plays.
 */
namespace Pawpath.Engine.Raylib;

/// <summary>
/// A voice owns an alias of the clip it plays, or for a long clip a stream of its file that it feeds every frame;
/// looping restarts it when it ends. Position follows the clock.
/// </summary>
public sealed class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudio _device;
    private RlSound? _sound;
    private Raylib_cs.Music? _music;
    private AudioClip? _clip;
    private bool _loop, _playing;
    /// <summary>
    /// A negative _pausedAt means not paused; otherwise it holds the clock reading at which the
    /// pause began.
    /// </summary>
    private double _startedAt, _pausedAt = -1;
    private float _volume;

    internal RaylibVoice(RaylibAudio device) => _device = device;

    public float Volume
    {
        get => _volume;
        set
        {
            // Kept unclamped: 1.5 reads back as 1.5 while raylib receives 1.
            _volume = value;
            if (_sound is { } s) RL.SetSoundVolume(s, System.Math.Clamp(value, 0f, 1f));
            if (_music is { } m) RL.SetMusicVolume(m, System.Math.Clamp(value, 0f, 1f));
        }
    }

    public void Play(AudioClip clip, float volume, bool loop)
    {
        Release();
        _clip = clip;
        _loop = loop;
        _playing = true;
        _pausedAt = -1;
        _startedAt = RaylibAudio.Now;
        var delivered = false;
        if (_device.IsReady && clip.Handle is ClipSounds { Streamed: true } streamed)
        {
            var m = RL.LoadMusicStream(streamed.Path);
            if (m.FrameCount > 0)
            {
                m.Looping = loop;
                _music = m;
                delivered = true;
            }
            else
            {
                RL.UnloadMusicStream(m);
                Log.Warning($"Sound '{streamed.Path}' could not be streamed.");
            }
        }
        else if (_device.IsReady && clip.Handle is ClipSounds c && c.Ensure())
        {
            _sound = RL.LoadSoundAlias(c.Main);
            delivered = true;
        }
        // Set after loading so the setter reaches the new handle, and before playback so the first
        // samples have the right volume.
        Volume = volume;
        if (_sound is { } s) RL.PlaySound(s);
        if (_music is { } music) RL.PlayMusicStream(music);
        _device.Record(clip, volume, loop, delivered);
    }

    public void Stop()
    {
        _playing = false;
        _pausedAt = -1;
        if (_sound is { } s) RL.StopSound(s);
        if (_music is { } m) RL.StopMusicStream(m);
    }

    public void Pause()
    {
        if (!_playing || _pausedAt >= 0) return;
        _pausedAt = RaylibAudio.Now;
        if (_sound is { } s) RL.PauseSound(s);
        if (_music is { } m) RL.PauseMusicStream(m);
    }

    public void Resume()
    {
        if (_pausedAt < 0) return;
        // Moves the start by the pause's length: started at 10, paused at 12, resumed at 15 gives
        // 13, so Elapsed continues from 2.
        _startedAt += RaylibAudio.Now - _pausedAt;
        _pausedAt = -1;
        if (_sound is { } s) RL.ResumeSound(s);
        if (_music is { } m) RL.ResumeMusicStream(m);
    }

    public bool IsPlaying => _playing && _pausedAt < 0 && (_loop || Elapsed < (_clip?.Length ?? 0));

    public float Position
    {
        get
        {
            if (_clip is null || !_playing) return 0;
            var e = Elapsed;
            // With a 3 s clip, 7 s elapsed gives 1 when looping and 3 otherwise. A zero length
            // skips the modulo, which would yield NaN.
            return _loop && _clip.Length > 0 ? (float)(e % _clip.Length) : (float)System.Math.Min(e, _clip.Length);
        }
    }

    private double Elapsed => (_pausedAt >= 0 ? _pausedAt : RaylibAudio.Now) - _startedAt;

    internal void Update()
    {
        // A stream plays only what it is fed; raylib loops it when asked.
        if (_music is { } m)
        {
            if (_playing && _pausedAt < 0) RL.UpdateMusicStream(m);
            return;
        }
        if (_sound is not { } s || !_playing || _pausedAt >= 0 || !_loop) return;
        if (!RL.IsSoundPlaying(s)) RL.PlaySound(s);
    }

    internal void Release()
    {
        if (_sound is { } s)
        {
            RL.StopSound(s);
            // Frees only the alias; the sample data belongs to the clip's main sound.
            RL.UnloadSoundAlias(s);
        }
        _sound = null;
        if (_music is { } m)
        {
            RL.StopMusicStream(m);
            RL.UnloadMusicStream(m);
        }
        _music = null;
    }
}
