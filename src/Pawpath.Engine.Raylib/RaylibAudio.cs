namespace Pawpath.Engine.Raylib;

/// <summary>One playback handed to the sound device (or that would have been, when there is none).</summary>
public readonly record struct AudioTapEntry(string Clip, float Volume, double At, bool Loop, bool Delivered);

/// <summary>
/// A clip's file and, once first played, the device's decoded sound and its aliases, so one clip can overlap
/// itself. Long clips (music) are streamed from the file by the voice that plays them instead.
/// </summary>
internal sealed class ClipSounds(string path, bool streamed)
{
    public const int MaxAliases = 4;
    public readonly string Path = path;
    public readonly bool Streamed = streamed;
    public RlSound Main;
    public bool Loaded, Failed;
    public readonly List<RlSound> Aliases = new();
    public int Next;

    /// <summary>Decodes the file on first use; false (said once) when it cannot be decoded.</summary>
    public bool Ensure()
    {
        if (Loaded) return true;
        if (Failed) return false;
        Main = RL.LoadSound(Path);
        if (Main.FrameCount == 0)
        {
            Failed = true;
            Log.Warning($"Sound '{Path}' could not be decoded.");
            return false;
        }
        Loaded = true;
        return true;
    }
}

/// <summary>
/// Sounds through raylib's device. Without a device it plays nothing and says so once; clip lengths still come
/// from the WAV header. Every playback is recorded in <see cref="Tap"/> so tests can see what reached the device.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly List<ClipSounds> _loaded = new();
    private readonly List<RaylibVoice> _voices = new();
    private readonly List<AudioTapEntry> _tap = new();
    private bool _closed;

    internal RaylibAudio(bool open)
    {
        if (open)
        {
            AlsaQuiet.Install();
            RL.InitAudioDevice();
        }
        IsReady = open && RL.IsAudioDeviceReady();
        if (!IsReady) Log.Warning("Audio device not available: sound is off.");
    }

    public bool IsReady { get; }
    public IReadOnlyList<AudioTapEntry> Tap => _tap;
    public event Action<AudioTapEntry>? Played;

    /// <summary>Clips longer than this are streamed from their file while they play rather than decoded whole.</summary>
    public const float StreamAboveSeconds = 10f;

    /// <summary>
    /// Reads only the clip's header: sounds are decoded when first played, long ones (music) streamed, so the
    /// start does not wait for audio nobody hears yet.
    /// </summary>
    public AudioClip LoadClip(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        WavInfo.TryReadFile(path, out var info);
        var length = info.LengthSeconds;
        if (!IsReady) return new AudioClip(name, length, null);
        if (length <= 0 && !path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            // No WAV header to read the length from: take it from the decoder.
            var probe = RL.LoadMusicStream(path);
            if (probe.Stream.SampleRate > 0) length = probe.FrameCount / (float)probe.Stream.SampleRate;
            RL.UnloadMusicStream(probe);
        }
        var c = new ClipSounds(path, length > StreamAboveSeconds);
        _loaded.Add(c);
        return new AudioClip(name, length, c);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        var delivered = false;
        if (IsReady && clip.Handle is ClipSounds c && c.Ensure())
        {
            var s = FreeSound(c);
            RL.SetSoundVolume(s, System.Math.Clamp(volume, 0f, 1f));
            RL.PlaySound(s);
            delivered = true;
        }
        Record(clip, volume, false, delivered);
    }

    /// <summary>A sound of the clip that is not playing, adding an alias while there are few; else the oldest restarts.</summary>
    private static RlSound FreeSound(ClipSounds c)
    {
        if (!RL.IsSoundPlaying(c.Main)) return c.Main;
        foreach (var a in c.Aliases) if (!RL.IsSoundPlaying(a)) return a;
        if (c.Aliases.Count < ClipSounds.MaxAliases)
        {
            var alias = RL.LoadSoundAlias(c.Main);
            c.Aliases.Add(alias);
            return alias;
        }
        c.Next = (c.Next + 1) % c.Aliases.Count;
        var s = c.Aliases[c.Next];
        RL.StopSound(s);
        return s;
    }

    internal void Record(AudioClip clip, float volume, bool loop, bool delivered)
    {
        var e = new AudioTapEntry(clip.Name, volume, Now, loop, delivered);
        _tap.Add(e);
        Played?.Invoke(e);
    }

    internal static double Now => RL.GetTime();

    public IAudioVoice CreateVoice()
    {
        var v = new RaylibVoice(this);
        _voices.Add(v);
        return v;
    }

    public void Update()
    {
        foreach (var v in _voices) v.Update();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var v in _voices) v.Release();
        if (!IsReady) return;
        foreach (var c in _loaded)
        {
            foreach (var a in c.Aliases) RL.UnloadSoundAlias(a);
            if (c.Loaded) RL.UnloadSound(c.Main);
        }
        _loaded.Clear();
        RL.CloseAudioDevice();
    }
}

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
    private double _startedAt, _pausedAt = -1;
    private float _volume;

    internal RaylibVoice(RaylibAudio device) => _device = device;

    public float Volume
    {
        get => _volume;
        set
        {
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
