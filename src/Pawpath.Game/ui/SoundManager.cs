using System.Collections;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The one sound manager of the app: effects on a few sources used in turn, at most one playback of a
/// clip per frame, and the music source with its fades and volume cap.
/// </summary>
public sealed class SoundManager : InstanceMonoBase<SoundManager>, EventListener<UpdateMusicVolumeEvent>
{
    public const string OBJECT_NAME = "SoundManager";
    public const int DEFAULT_SOUND_SOURCES = 3;
    public const float MAX_MUSIC_VOLUME_FADE = 0.5f;

    /// <summary>The live manager, or null when there is none.</summary>
    public static SoundManager? instance => Instance.IsAlive() ? Instance : null;

    public AudioClip? buttonClick;
    public AudioClip? resourceCollect;
    public AudioClip? tileHit;
    public AudioClip? tileMatch;
    public AudioClip? projectileEject;
    public AudioClip? levelUp;
    public AudioSource[] soundSources = Array.Empty<AudioSource>();
    public float maxScaledMusicVolume = 1f;
    public List<AudioClip> listBgm = new();
    public AudioSource? musicSource;
    public int soundSourceIndex;
    public bool isMusicPlayingOnPause;
    public readonly List<AudioClip> listPlayedOnceThisFrame = new();
    private readonly WaitForEndOfFrame _waitForEndOfFrame = WaitForEndOfFrame.Instance;
    private bool _clearScheduled;

    // The rest of the game's sounds, for screens and effects that take their clips from here.
    public List<AudioClip> explosionClips = new();
    public List<AudioClip> praiseClips = new();
    public List<AudioClip> starClips = new();
    public AudioClip? timeAlert;
    public AudioClip? booster;
    public AudioClip? popupOpen;
    public AudioClip? popupClose;
    public AudioClip? shuffle;
    public AudioClip? gameOver;

    /// <summary>
    /// Makes the app's sound manager with its sources, the game's clips and the background music, kept
    /// across scene changes; returns the existing one when there is already a manager.
    /// </summary>
    public static SoundManager create(int soundSourceCount = DEFAULT_SOUND_SOURCES, bool withMusic = true)
    {
        if (instance is { } existing) return existing;
        var go = new GameObject(OBJECT_NAME);
        go.SetActive(false);
        var sm = go.AddComponent<SoundManager>();
        var sources = new AudioSource[Math.Max(1, soundSourceCount)];
        for (var i = 0; i < sources.Length; i++) sources[i] = go.AddComponent<AudioSource>();
        sm.soundSources = sources;
        sm.musicSource = go.AddComponent<AudioSource>();
        sm.loadClips();
        if (withMusic) go.AddComponent<BgmMeta>();
        go.SetActive(true);
        return sm;
    }

    /// <summary>Loads the game's clips from assets/sounds and the tracks from assets/music; missing files are left out.</summary>
    public void loadClips()
    {
        buttonClick = Resources.LoadClip("sounds/button_click");
        resourceCollect = Resources.LoadClip("sounds/bonus");
        tileHit = Resources.LoadClip("sounds/tap");
        tileMatch = Resources.LoadClip("sounds/match");
        projectileEject = Resources.LoadClip("sounds/rocket_launch");
        levelUp = Resources.LoadClip("sounds/level_up");
        explosionClips = loadAll("sounds/explosion_", 2);
        praiseClips = loadAll("sounds/praise_", 3);
        starClips = loadAll("sounds/star_", 5);
        timeAlert = Resources.LoadClip("sounds/time_alert");
        booster = Resources.LoadClip("sounds/booster");
        popupOpen = Resources.LoadClip("sounds/popup_open");
        popupClose = Resources.LoadClip("sounds/popup_close");
        shuffle = Resources.LoadClip("sounds/shuffle");
        gameOver = Resources.LoadClip("sounds/game_over");
        listBgm = loadAll("music/music_", 3);
    }

    private static List<AudioClip> loadAll(string prefix, int count)
    {
        var list = new List<AudioClip>(count);
        for (var i = 1; i <= count; i++)
            if (Resources.LoadClip(prefix + i) is { } clip) list.Add(clip);
        return list;
    }

    protected override void OnEnable() => EventRegister.StartEventListener<UpdateMusicVolumeEvent>(this);

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<UpdateMusicVolumeEvent>(this);
        // Routines end with the component, so a pending clear would never run.
        listPlayedOnceThisFrame.Clear();
        _clearScheduled = false;
    }

    // ---- effects ---------------------------------------------------------------------------

    public void playClip(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || soundSources.Length == 0) return;
        if (soundSourceIndex < 0 || soundSourceIndex >= soundSources.Length) soundSourceIndex = 0;
        var source = soundSources[soundSourceIndex];
        if (source.IsAlive())
        {
            source.Volume = GameSetting.soundFx;
            source.PlayOneShot(clip, volumeScale);
        }
        soundSourceIndex = (soundSourceIndex + 1) % soundSources.Length;
    }

    public void playClip(SoundBuilder? soundBuilder)
    {
        if (soundBuilder?.clip is not { } clip) return;
        if (soundBuilder.delay != 0 && IsActiveAndEnabled)
            StartRoutine(playDelayed(clip, soundBuilder.volumeScale, soundBuilder.delay));
        else playClip(clip, soundBuilder.volumeScale);
    }

    public void playOnceInFrame(AudioClip? clip)
    {
        if (clip is null || !markPlayedThisFrame(clip)) return;
        playClip(clip, 1f);
    }

    public void playOnceInFrame(SoundBuilder? soundBuilder)
    {
        if (soundBuilder?.clip is not { } clip || !markPlayedThisFrame(clip)) return;
        playClip(soundBuilder);
    }

    public void playButtonClick() => playClip(buttonClick, 1f);
    public void playResourceCollectFlying() => playClip(resourceCollect, 1f);
    public void playTileHit() => playClip(tileHit, 1f);
    public void playTileMatch() => playClip(tileMatch, 1f);
    public void playLevelUp() => playClip(levelUp, 1f);

    /// <summary>False when the clip already played this frame; otherwise remembers it until the frame ends.</summary>
    private bool markPlayedThisFrame(AudioClip clip)
    {
        if (listPlayedOnceThisFrame.Contains(clip)) return false;
        // Without frames of its own the manager could never forget the clip again.
        if (!IsActiveAndEnabled) return true;
        listPlayedOnceThisFrame.Add(clip);
        if (!_clearScheduled)
        {
            _clearScheduled = true;
            StartRoutine(clearPlayedAtEndOfFrame());
        }
        return true;
    }

    private IEnumerator clearPlayedAtEndOfFrame()
    {
        yield return _waitForEndOfFrame;
        listPlayedOnceThisFrame.Clear();
        _clearScheduled = false;
    }

    private IEnumerator playDelayed(AudioClip clip, float volumeScale, float delay)
    {
        yield return new WaitForSeconds(delay);
        playClip(clip, volumeScale);
    }

    // ---- music -----------------------------------------------------------------------------

    private float targetMusicVolume => maxScaledMusicVolume * GameSetting.music;

    public void playMusic(AudioClip? clip, bool loop)
    {
        if (clip is null || musicSource is null) return;
        stopMusicFades();
        musicSource.Clip = clip;
        musicSource.Volume = targetMusicVolume;
        musicSource.Loop = loop;
        musicSource.Play();
    }

    public void fadeInMusic(float duration, Action? onComplete = null)
    {
        if (musicSource is null) return;
        musicSource.Volume = 0;
        stopMusicFades();
        fadeMusicTo(targetMusicVolume, duration, onComplete);
    }

    public void fadeOutMusic(float duration, Action? onComplete = null)
    {
        if (musicSource is null) return;
        stopMusicFades();
        fadeMusicTo(0, duration, onComplete);
    }

    public void stopMusic()
    {
        if (musicSource is null) return;
        stopMusicFades();
        musicSource.Stop();
    }

    public void setMaxScaledMusicVolume(float value)
    {
        maxScaledMusicVolume = Mathx.Clamp01(value);
        if (musicSource is null || musicSource.Volume == 0) return;
        stopMusicFades();
        fadeMusicTo(targetMusicVolume, MAX_MUSIC_VOLUME_FADE, null);
    }

    public float getMaxScaleMusicVolume() => maxScaledMusicVolume;

    public void OnEvent(UpdateMusicVolumeEvent newEvent)
    {
        if (musicSource is null) return;
        // A fade still running would carry the old volume back in; finish it first.
        Tw.Kill(musicSource, complete: true);
        musicSource.Volume = targetMusicVolume;
    }

    private void stopMusicFades()
    {
        if (musicSource is not null) Tw.Kill(musicSource);
    }

    // Music plays on the device's clock, so its fades ignore the game's time scale.
    private void fadeMusicTo(float volume, float duration, Action? onComplete)
    {
        var source = musicSource!;
        Tw.To(() => source.Volume, v => source.Volume = v, volume, duration)
            .SetEase(Ease.Linear)
            .SetRealTime()
            .SetTarget(source)
            .OnComplete(() => onComplete?.Invoke());
    }
}
