/*
 * Presses number keys through the headless input of the game scene and reads the booster stock
 * back to see what fired. Every test starts from stocked(), which gives two of each booster, so a
 * fired one shows as 1 and an idle one as 2. A pressed key takes effect when the engine next
 * steps, and counts() is read after some further game time.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>The number keys 1 to 4 on the booster bar of the real game scene.</summary>
[Collection("Game static state")]
public sealed class BoosterKeyTests : GameTestBase
{
    /// <summary>
    /// Four rows of eight make 32 tiles, the number cellLeft must still show when no booster
    /// touched the board.
    /// </summary>
    private static readonly string[] ManyKinds = { "AABBCCDD", "EEFFGGHH", "AABBCCDD", "EEFFGGHH" };
    private static readonly BoosterType[] Kinds = { BoosterType.Rocket, BoosterType.Shuffle, BoosterType.Hint, BoosterType.Timer };

    public static readonly TheoryData<Key, BoosterType> KeyOfEach = new()
    {
        { Key.D1, BoosterType.Rocket },
        { Key.D2, BoosterType.Shuffle },
        { Key.D3, BoosterType.Hint },
        { Key.D4, BoosterType.Timer },
    };

    private BoosterRig stocked()
    {
        var rig = new BoosterRig(engine);
        rig.turn.layout(ManyKinds);
        foreach (var type in Kinds)
        {
            BoosterHelper.setBoosterCount(type, 2);
            BoosterChangedEvent.trigger(type);
        }
        engine.Step();
        return rig;
    }

    private static Dictionary<BoosterType, int> counts() => Kinds.ToDictionary(t => t, BoosterHelper.getBoosterCount);

    [Theory]
    [MemberData(nameof(KeyOfEach))]
    public void each_number_key_fires_the_button_at_its_place_on_the_bar(Key key, BoosterType type)
    {
        var rig = stocked();
        // The index relies on D1 to D4 being consecutive: Key.D3 - Key.D1 is 2, the third button.
        Assert.Equal(type, rig.meta.listButtonBooster[key - Key.D1].boosterType);

        backend.Input.PressKey(key);
        engine.Step();
        engine.Advance(2.5f);

        var after = counts();
        Assert.Equal(1, after[type]);
        Assert.All(Kinds.Where(k => k != type), k => Assert.Equal(2, after[k]));
    }

    [Fact]
    public void with_ctrl_held_the_number_keys_fire_nothing()
    {
        var rig = stocked();
        backend.Input.HoldKey(Key.LeftControl);
        backend.Input.PressKey(Key.D4);
        engine.Step();
        // Ctrl is let go only after the step, so the 4 is handled while it is still down.
        backend.Input.ReleaseKey(Key.LeftControl);
        engine.Advance(1f);
        Assert.All(counts().Values, c => Assert.Equal(2, c));
        Assert.Equal(32, rig.gc.cellLeft);
    }

    [Fact]
    public void under_a_popup_the_number_keys_reach_no_booster_as_a_click_would_not()
    {
        var rig = stocked();
        CanvasGlobal.showPopupGamePaused();
        engine.Advance(0.5f);
        foreach (var key in new[] { Key.D1, Key.D2, Key.D3, Key.D4 })
        {
            backend.Input.PressKey(key);
            engine.Step();
        }
        engine.Advance(1f);
        Assert.All(counts().Values, c => Assert.Equal(2, c));
        Assert.Equal(32, rig.gc.cellLeft);
    }
}
