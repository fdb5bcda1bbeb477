using System.Collections;
using Pawpath.Engine;
using Quillmar;

/// <summary>Background music: plays the manager's tracks one after another, each fading in, with a short gap.</summary>
public sealed class BgmMeta : Component
{
    public const float FADE_IN_SECONDS = 1f;
    public const float GAP_SECONDS = 1f;

    public bool playShuffle;
    /// <summary>The next track when not shuffling.</summary>
    public int index;

    protected override void Start()
    {
        // A second manager made by a scene reload is already on its way out.
        if (!GameObject.IsAlive()) return;
        if (GameObject.GetComponent<SoundManager>() is { } own && own != SoundManager.instance) return;
        StartRoutine(playForever());
    }

    private IEnumerator playForever()
    {
        while (true)
        {
            var manager = SoundManager.instance;
            if (manager is null || manager.listBgm.Count == 0) yield break;
            var track = nextTrack(manager.listBgm);
            manager.playMusic(track, loop: false);
            manager.fadeInMusic(FADE_IN_SECONDS);
            // The device plays in real time whatever the game's time scale.
            yield return new WaitForSecondsRealtime((track?.Length ?? 0) + GAP_SECONDS);
        }
    }

    private AudioClip? nextTrack(List<AudioClip> tracks)
    {
        if (playShuffle) return CollectionX.sampleOne(tracks);
        if (index < 0 || index >= tracks.Count) index = 0;
        var track = tracks[index];
        index = (index + 1) % tracks.Count;
        return track;
    }
}
