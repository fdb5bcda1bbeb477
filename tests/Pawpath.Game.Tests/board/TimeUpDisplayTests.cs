using Pawpath.Engine;
using Quillmar;

/// <summary>The level display in the real game scene when the clock runs out.</summary>
[Collection("Game static state")]
public sealed class TimeUpDisplayTests : GameTestBase
{
    [Fact]
    public void at_time_up_the_clock_behind_the_game_over_popup_reads_zero()
    {
        // A returning player: no first-start hint holds the clock.
        PersistentPrefs.SetInt(GameSetting.KEY_SESSION_COUNT, 1);
        var gc = GameScene.build(engine);
        var director = gc.GameObject.Parent!.GetComponentsInChildren<UiDirectorLevel>(includeInactive: false).Single();
        engine.Advance(1.5f);
        gc.addToTimeleft(0.5f - gc.timeleft);
        engine.Step(1 / 60f);
        Assert.Equal("00:01", director.textTimeLeft!.Content);

        while (gc.gameState != GameState.Ended) engine.Step(1 / 60f);
        engine.Advance(1f);
        Assert.True(CanvasGlobal.instance!.isAlreadyShown<PopupGameOver>());
        Assert.Equal("00:00", director.textTimeLeft.Content);
        Assert.Equal(0f, director.sliderTimeLeft!.Value);
    }
}
