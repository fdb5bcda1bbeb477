namespace Pawpath.Engine.Raylib;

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
    private readonly TaskCompletionSource<bool> _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The device opens on a thread of its own (ALSA reads its configuration, about 8 ms) while the game builds its
    /// first scene; whatever needs the device first waits for it. Nothing else in raylib's audio runs until then.
    /// </summary>
    internal RaylibAudio(bool open)
    {
        if (!open)
        {
            Opened(false);
            return;
        }
        new Thread(() =>
        {
            var ready = false;
            try
            {
                AlsaQuiet.Install();
                RL.InitAudioDevice();
                ready = RL.IsAudioDeviceReady();
            }
            finally
            {
                Opened(ready);
            }
        }) { IsBackground = true, Name = "Sound device" }.Start();
    }

    private void Opened(bool ready)
    {
        if (!ready) Log.Warning("Audio device not available: sound is off.");
        _opened.SetResult(ready);
    }

    public bool IsReady => _opened.Task.GetAwaiter().GetResult();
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
