using Pawpath.Engine;

/// <summary>A sound to play: its clip, a volume scale and an optional delay in seconds.</summary>
public sealed class SoundBuilder
{
    public AudioClip? clip;
    public float volumeScale = 1f;
    public float delay;

    public SoundBuilder()
    {
    }

    public SoundBuilder(AudioClip? clip, float volumeScale = 1f, float delay = 0f)
    {
        this.clip = clip;
        this.volumeScale = volumeScale;
        this.delay = delay;
    }
}
