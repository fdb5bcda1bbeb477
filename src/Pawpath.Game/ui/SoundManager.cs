/*
 * Plays sound effects as one-shots through a single audio source. Requests end in the clip
 * overload of playClip, which ignores a null clip; the SoundBuilder overload adds the delay, and
 * playOnceInFrame puts a per-frame filter in front of that. Awake must run first, because it sets
 * instance, the source and the default clips.
 */
using Pawpath.Engine;

/// <summary>A sound to play: clip, loudness and an optional delay.</summary>
public class SoundBuilder
{
    public AudioClip? clip;
    public float volumeScale = 1f;
    public float delay;

    public SoundBuilder(AudioClip? clip = null, float volumeScale = 1f, float delay = 0f)
    {
        this.clip = clip;
        this.volumeScale = volumeScale;
        this.delay = delay;
    }
}

// Stand-in: the sound manager with settings and music replaces it.
/// <summary>Plays the game's sound effects through one audio source.</summary>
public class SoundManager : Component
{
    public static SoundManager? instance;

    public AudioClip? tileHit;
    public AudioClip? tileMatch;
    public AudioClip? levelUp;
    public AudioClip? projectileEject;

    private AudioSource? source;
    private readonly HashSet<AudioClip> listPlayedOnceThisFrame = new();
    private int playedFrame = -1;

    protected override void Awake()
    {
        instance = this;
        source = GameObject.GetOrAddComponent<AudioSource>();
        tileHit ??= Resources.LoadClip("sounds/tap");
        tileMatch ??= Resources.LoadClip("sounds/match");
        levelUp ??= Resources.LoadClip("sounds/level_up");
        projectileEject ??= Resources.LoadClip("sounds/rocket_launch");
    }

    protected override void OnDestroy()
    {
        // A newer manager's Awake may already have taken over instance, so an older one destroyed
        // later must not clear it.
        if (instance == this) instance = null;
    }

    public void playClip(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is not null) source?.PlayOneShot(clip, volumeScale);
    }

    public void playClip(SoundBuilder? soundBuilder)
    {
        if (soundBuilder?.clip is null) return;
        // The builder is read when the delay ends, so changing its clip or volume meanwhile
        // changes what is heard.
        if (soundBuilder.delay != 0) Invoke(() => playClip(soundBuilder.clip, soundBuilder.volumeScale), soundBuilder.delay);
        else playClip(soundBuilder.clip, soundBuilder.volumeScale);
    }

    public void playOnceInFrame(AudioClip? clip) => playOnceInFrame(new SoundBuilder(clip));

    public void playOnceInFrame(SoundBuilder? soundBuilder)
    {
        if (soundBuilder?.clip is null) return;
        // The set is emptied by the first request of a new frame: two requests for one clip in
        // frame 120 play once, and a request in frame 121 plays again.
        if (playedFrame != Time.FrameCount)
        {
            playedFrame = Time.FrameCount;
            listPlayedOnceThisFrame.Clear();
        }
        // Only the clip is compared, so the frame's first request decides volume and delay.
        if (!listPlayedOnceThisFrame.Add(soundBuilder.clip)) return;
        playClip(soundBuilder);
    }

    public void playTileHit() => playClip(tileHit, 1);

    public void playTileMatch() => playClip(tileMatch, 1);

    public void playLevelUp() => playClip(levelUp, 1);

    internal static void resetForTests() => instance = null;
}
