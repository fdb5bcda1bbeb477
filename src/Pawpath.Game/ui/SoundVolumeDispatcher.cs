using Pawpath.Engine;
using Quillmar;

/// <summary>Keeps a scene audio source at the player's effects volume.</summary>
public sealed class SoundVolumeDispatcher : Component, EventListener<UpdateSoundFxVolumeEvent>
{
    /// <summary>The source to follow the setting; the one on this object when left empty.</summary>
    public AudioSource? audioSource;

    protected override void OnEnable()
    {
        audioSource ??= GameObject.GetComponent<AudioSource>();
        applyVolume();
        EventRegister.StartEventListener<UpdateSoundFxVolumeEvent>(this);
    }

    protected override void OnDisable() => EventRegister.StopEventListener<UpdateSoundFxVolumeEvent>(this);

    public void OnEvent(UpdateSoundFxVolumeEvent newEvent) => applyVolume();

    private void applyVolume()
    {
        if (audioSource.IsAlive()) audioSource!.Volume = GameSetting.soundFx;
    }
}
