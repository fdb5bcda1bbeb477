/*
 * Checks how GameSetting loads, changes and saves its values, and whom it tells about a change.
 * The volumes and vibration live in PlayerPrefs and the session count in PersistentPrefs, so the
 * two can be saved at different times. Tests of saving open the stores on a temporary folder, then
 * call Preferences.Reset and open the folder again to stand for a restart: only what was written
 * out comes back. GameSetting.init has to follow the opening, since it reads the stores.
 */
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Game.Tests.Sound;

[Collection("Game static state")]
public sealed class GameSettingTests : SoundTestBase
{
    [Fact]
    public void first_start_has_music_and_effects_on_vibration_on_and_counts_one_session()
    {
        GameSetting.init();

        Assert.Equal(1f, GameSetting.soundFx);
        Assert.Equal(1f, GameSetting.music);
        Assert.True(GameSetting.isVibrationEnabled);
        Assert.True(Haptics.hapticsEnabled);
        Assert.Equal(1, GameSetting.sessionCount);
        // The count is looked for in both stores, to pin down that it is kept in the persistent
        // one and not among the player's settings.
        Assert.Equal(1, PersistentPrefs.GetInt("session_count"));
        Assert.False(PlayerPrefs.HasKey("session_count"));
    }

    [Fact]
    public void stored_settings_are_loaded()
    {
        PlayerPrefs.SetFloat("sound_fx", 0);
        PlayerPrefs.SetFloat("music", 0);
        PlayerPrefs.SetInt("vibration", 0);
        PersistentPrefs.SetInt("session_count", 6);

        GameSetting.init();

        Assert.Equal(0f, GameSetting.soundFx);
        Assert.Equal(0f, GameSetting.music);
        Assert.False(GameSetting.isVibrationEnabled);
        Assert.False(Haptics.hapticsEnabled);
        // init adds the session that is starting to the stored count: 6 + 1 = 7.
        Assert.Equal(7, GameSetting.sessionCount);
        Assert.Equal(7, GameSetting.getSessionCount());
    }

    /// <summary>
    /// The flag picks the setter and says which of the two events is expected.
    /// </summary>
    public static TheoryData<string, bool> volumeSetters => new() { { "sound_fx", true }, { "music", false } };

    [Theory]
    [MemberData(nameof(volumeSetters))]
    public void a_volume_change_raises_one_event_and_a_repeat_raises_none_but_still_saves(string key, bool isSoundFx)
    {
        using var folder = new TempFolder();
        Preferences.Open(folder.path);
        GameSetting.init();
        var fx = new EventCounter<UpdateSoundFxVolumeEvent>();
        var music = new EventCounter<UpdateMusicVolumeEvent>();
        EventManager.AddListener(fx);
        EventManager.AddListener(music);
        Action<float> set = isSoundFx ? GameSetting.setSoundFxVolume : GameSetting.setMusicVolume;

        set(0);
        // The counts are compared as a pair, so an event of the wrong kind fails the test as well
        // as a missing one.
        Assert.Equal((isSoundFx ? 1 : 0, isSoundFx ? 0 : 1), (fx.count, music.count));

        // An unsaved marker shows whether the repeat wrote the store out.
        PlayerPrefs.SetInt("marker", 5);
        set(0);
        Assert.Equal((isSoundFx ? 1 : 0, isSoundFx ? 0 : 1), (fx.count, music.count));

        // Reset drops what is only in memory, so the marker can come back as 5 only if the
        // repeated call saved.
        Preferences.Reset();
        Preferences.Open(folder.path);
        // The default of 1 differs from the stored 0, so a missing key can't pass for a saved one.
        Assert.Equal(0f, PlayerPrefs.GetFloat(key, 1));
        Assert.Equal(5, PlayerPrefs.GetInt("marker"));
    }

    [Fact]
    public void vibration_is_stored_as_one_or_zero_switches_haptics_and_raises_no_event()
    {
        GameSetting.init();
        var fx = new EventCounter<UpdateSoundFxVolumeEvent>();
        var music = new EventCounter<UpdateMusicVolumeEvent>();
        EventManager.AddListener(fx);
        EventManager.AddListener(music);

        GameSetting.setVibration(false);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt("vibration", -1));
        Assert.False(Haptics.hapticsEnabled);

        GameSetting.setVibration(true);
        Assert.Equal(1, PlayerPrefs.GetInt("vibration", -1));
        Assert.True(Haptics.hapticsEnabled);
        Assert.Equal(0, fx.count + music.count);
    }

    [Fact]
    public void settings_survive_a_restart()
    {
        using var folder = new TempFolder();
        Preferences.Open(folder.path);
        GameSetting.init();
        GameSetting.setSoundFxVolume(0);
        GameSetting.setMusicVolume(0);
        GameSetting.setVibration(false);

        Preferences.Reset();
        // The settings are static and outlive the store, so they are cleared too; otherwise the
        // checks below could read leftovers.
        GameSetting.resetForTests();
        Preferences.Open(folder.path);
        GameSetting.init();

        Assert.Equal(0f, GameSetting.soundFx);
        Assert.Equal(0f, GameSetting.music);
        Assert.False(GameSetting.isVibrationEnabled);
    }

    /// <summary>
    /// When saved, the count of 1 is read back and becomes 2. When not, it is lost with the reset
    /// and the next start counts 1 again.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void the_session_count_is_written_out_with_the_stores_next_save(bool savedBeforeRestart, int countAfterRestart)
    {
        using var folder = new TempFolder();
        Preferences.Open(folder.path);
        GameSetting.init();
        // Effects settings live in the other store, so saving them does not carry the count.
        GameSetting.setSoundFxVolume(0);
        if (savedBeforeRestart) PersistentPrefs.Save();

        Preferences.Reset();
        Preferences.Open(folder.path);
        GameSetting.init();

        Assert.Equal(countAfterRestart, GameSetting.sessionCount);
    }
}
