using Pawpath.Engine;

/// <summary>Plays the audio source on its object a moment after the object is shown.</summary>
public sealed class DelayAudioPlayer : Component
{
    public float delay;

    protected override void OnEnable() => Invoke(play, delay);

    private void play()
    {
        if (GameObject.GetComponent<AudioSource>() is { } source) source.Play();
    }
}
