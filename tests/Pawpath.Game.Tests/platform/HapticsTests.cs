/*
 * Checks which haptic pulse each vibration call records, how far it nudges the window, and what
 * the two off switches suppress. The tests call the helper or the haptics directly, then read the
 * recent pulses and the nudges noted by the test backend.
 */
namespace Pawpath.Game.Tests.Sound;

[Collection("Game static state")]
public sealed class HapticsTests : SoundTestBase
{
    public HapticsTests() => GameSetting.init();

    /// <summary>
    /// A null nudge means the window must not move. The continuous pulse scales its nudge by its
    /// strength, hence 0.9 times `HEAVY_NUDGE`.
    /// </summary>
    public static TheoryData<Action, HapticPulse, float?> pulses => new()
    {
        { VibrationHelper.vibrateLight, new HapticPulse(HapticType.LightImpact, false, 0.3f, 1f, 0f), null },
        { VibrationHelper.vibrateMedium, new HapticPulse(HapticType.MediumImpact, false, 0.6f, 1f, 0f), Haptics.MEDIUM_NUDGE },
        { VibrationHelper.vibrateHeavy, new HapticPulse(HapticType.HeavyImpact, false, 1f, 1f, 0f), Haptics.HEAVY_NUDGE },
        { () => VibrationHelper.vibrateContinousHeavy(0.5f), new HapticPulse(HapticType.HeavyImpact, true, 0.9f, 0.9f, 0.5f), 0.9f * Haptics.HEAVY_NUDGE },
    };

    [Theory]
    [MemberData(nameof(pulses))]
    public void each_pulse_is_recorded_and_strong_ones_nudge_the_window(Action vibrate, HapticPulse expected, float? nudge)
    {
        vibrate();

        Assert.Equal(expected, Assert.Single(Haptics.recentPulses));
        Assert.Equal(nudge is { } n ? new[] { n } : Array.Empty<float>(), backend.Window.Nudges);
    }

    [Fact]
    public void with_vibration_off_a_match_gives_no_pulse()
    {
        // The player's setting stops pulse and nudge but not the sound, so the match is still
        // heard once.
        GameSetting.setVibration(false);

        // What a matched pair does.
        SoundManager.create(withMusic: false).playTileMatch();
        VibrationHelper.vibrateMedium();
        VibrationHelper.vibrateContinousHeavy(1f);

        Assert.Empty(Haptics.recentPulses);
        Assert.Empty(backend.Window.Nudges);
        Assert.Equal(1, playedCount("match"));
    }

    [Fact]
    public void the_global_switch_silences_the_haptics_themselves()
    {
        VibrationHelper.setHapticEnabled(false);
        // Calls the haptics without the vibration methods, so the switch has to work at this lower
        // level too.
        Haptics.playPreset(HapticType.HeavyImpact);
        Assert.Empty(Haptics.recentPulses);

        VibrationHelper.setHapticEnabled(true);
        Haptics.playPreset(HapticType.HeavyImpact);
        Assert.Single(Haptics.recentPulses);
    }

    [Fact]
    public void only_the_latest_pulses_are_kept()
    {
        // Ten light pulses too many and then a heavy one: the 11 oldest must drop out, and the
        // newest sits last.
        for (var i = 0; i < Haptics.RECENT_PULSES + 10; i++) VibrationHelper.vibrateLight();
        VibrationHelper.vibrateHeavy();

        Assert.Equal(Haptics.RECENT_PULSES, Haptics.recentPulses.Count);
        Assert.Equal(HapticType.HeavyImpact, Haptics.recentPulses[^1].type);
    }
}
