/*
 * Checks the pause popup from its opening by the gear to each way out of it: continuing, starting
 * a new game, and saving and quitting, with the setting switches and the contact mail in between.
 * openPauseByGear() brings up the popup; tests then tap its parts by path, advance the engine and
 * look at game state, events, sounds and stored settings. The game must stay paused until the
 * close animation is over. Tests about saving open Preferences on a temporary folder before the
 * popup and open it again to read back what reached the disk.
 */
using Pawpath.Engine;
using Quillmar;

[Collection("Game static state")]
public sealed class PausePopupTests : InGamePopupTestBase
{
    /// <summary>
    /// Each row runs the same steps: the switch starts on, one tap turns it off, and the switch
    /// below checks the setting that belongs to that row.
    /// </summary>
    [Theory]
    [InlineData("RowMusic")]
    [InlineData("RowSound")]
    [InlineData("RowVibration")]
    public void a_switch_turns_its_setting_off_flips_its_node_and_persists(string row)
    {
        using var folder = new TempDataFolder();
        Preferences.Open(folder.path);
        var popup = openPauseByGear();
        var node = part(popup, row).GetComponent<ItemNode>()!;
        Assert.True(node.isPositive());

        tap(part(popup, row));

        Assert.False(node.isPositive());
        Assert.False(node.itemPositive!.ActiveSelf);
        Assert.True(node.itemNegative!.ActiveSelf);
        // Opening the folder again reads the stores back from disk, so the checks below see what
        // the tap saved and not just values in memory.
        Preferences.Open(folder.path);
        switch (row)
        {
            case "RowMusic":
                Assert.Equal(0f, GameSetting.music);
                Assert.Equal(0f, SoundManager.instance!.musicSource!.Volume);
                // The default of 1 differs from the expected 0, so a key that was never written
                // would fail the check. The other two rows use the same trick.
                Assert.Equal(0f, PlayerPrefs.GetFloat(GameSetting.KEY_MUSIC, 1f));
                break;
            case "RowSound":
                Assert.Equal(0f, GameSetting.soundFx);
                Assert.Equal(0f, PlayerPrefs.GetFloat(GameSetting.KEY_SOUND_FX, 1f));
                break;
            default:
                Assert.False(GameSetting.isVibrationEnabled);
                Assert.Equal(0, PlayerPrefs.GetInt(GameSetting.KEY_VIBRATION, 1));
                break;
        }

        // A second tap switches it back on; the popup shows what is stored when opened again.
        tap(part(popup, row));
        Assert.True(node.isPositive());
        // The third tap leaves the setting off, which differs from its state at the first opening.
        // The popup object is reused, so it must show the stored value when it opens again.
        tap(part(popup, row));
        popup.onClickButtonContinue();
        settle();
        var again = openPauseByGear();
        Assert.Same(popup, again);
        Assert.False(part(again, row).GetComponent<ItemNode>()!.isPositive());
    }

    [Fact]
    public void the_full_screen_switch_toggles_the_window_and_shows_a_change_made_with_f11()
    {
        // The test needs the headless window to read IsFullScreen and to toggle it from outside
        // the popup.
        var window = (HeadlessWindow)engine.Backend.Window;
        var popup = openPauseByGear();
        var node = part(popup, "RowFullScreen").GetComponent<ItemNode>()!;
        Assert.False(node.isPositive());

        tap(part(popup, "RowFullScreen"));
        Assert.True(window.IsFullScreen);
        Assert.True(node.isPositive());
        tap(part(popup, "RowFullScreen"));
        Assert.False(window.IsFullScreen);
        Assert.False(node.isPositive());

        popup.onClickButtonContinue();
        settle();
        // F11 while the popup was closed: it opens showing full screen.
        window.ToggleFullScreen();
        // The window changed while the popup was closed, so the node has to take its state from
        // the window on opening and not from its own last tap.
        Assert.True(openPauseByGear().nodeFullScreen!.isPositive());
    }

    [Theory]
    [InlineData("back")]
    [InlineData("Buttons/ButtonContinue")]
    [InlineData("ButtonClose")]
    public void continuing_resumes_the_game_only_after_the_close_animation(string way)
    {
        // Counts the click sounds played so far. The gear tap makes one; leaving by a button makes
        // a second, while the back key adds none.
        int clicks() => backend.Audio.Played.Count(p => p.Clip.Name == "button_click");
        var popup = openPauseByGear();
        Assert.Equal(GameState.Paused, rig.gc.gameState);
        Assert.Single(rig.events.timesOf(code(GameEvent.GAME_PAUSED)));
        var sceneBlocker = CanvasLocal.instance!.raycastBlocker!;
        Assert.Same(engine.Scenes.ActiveScene.Find("Canvas"), CanvasLocal.instanceTransform);
        Assert.True(sceneBlocker.ActiveSelf);
        Assert.NotNull(IngamePopupQueueMeta.instance);
        Assert.Equal(1, clicks());
        var clock = rig.gc.timeleft;
        // A whole second passes with the popup open and the time left must stay the same.
        engine.Advance(1f);
        Assert.Equal(clock, rig.gc.timeleft);

        if (way == "back") pressBack();
        else tap(part(popup, way));
        Assert.True(popup.isAnimating);
        Assert.Equal(way == "back" ? 1 : 2, clicks());
        // Part way through the close the game is still paused and no resume event has gone out.
        // Both change after settle().
        engine.Advance(0.3f);
        Assert.Equal(GameState.Paused, rig.gc.gameState);
        Assert.Empty(rig.events.timesOf(code(GameEvent.GAME_RESUMED)));

        settle();
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
        Assert.Single(rig.events.timesOf(code(GameEvent.GAME_RESUMED)));
        Assert.False(popup.GameObject.ActiveSelf);
        // The popup is hidden but kept alive for the next pause, and the scene's raycast blocker
        // is switched off with it.
        Assert.True(popup.IsAlive());
        Assert.False(sceneBlocker.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void new_game_asks_to_confirm_and_starts_a_new_game_only_on_yes(bool yes)
    {
        var popup = openPauseByGear();
        tap(part(popup, "ButtonsTop/ButtonNewGame"));
        settle();
        var texts = textsOnScreen();
        Assert.Contains("Confirm", texts);
        Assert.Contains("Stay", texts);
        Assert.Contains("Play New Game", texts);
        var dialog = CanvasGlobal.instance!.GOCache[CanvasGlobal.ID_DIALOG_TWO_BUTTON].GetComponent<Dialog>()!;
        Assert.Equal("Are you sure? Current level will be removed", dialog.textContent!.Content);

        // The right button confirms and the left one stays in the paused game.
        tap(dialog.GameObject.Find(yes ? "Panel/Buttons/ButtonRight" : "Panel/Buttons/ButtonLeft")!);
        engine.Advance(2f);

        // The dialog is destroyed with either answer. The pause popup goes away on yes and remains
        // open on no.
        Assert.False(dialog.IsAlive());
        Assert.Equal(yes ? 1 : 0, rig.events.count(code(GameEvent.ON_NEW_GAME_STARTED)));
        Assert.Equal(!yes, popup.GameObject.ActiveSelf);
        if (yes)
        {
            Assert.Equal(1, rig.gc.level);
            Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
        }
        else Assert.Equal(GameState.Paused, rig.gc.gameState);
    }

    [Fact]
    public void contact_opens_a_mail_to_the_configured_support_address()
    {
        // Loading succeeds although the JSON holds a key, "other", that stands for no setting this
        // test uses.
        Assert.True(AppSettings.loadJson("""{ "supportEmail": "help@paws.test", "other": 1 }"""));
        var popup = openPauseByGear();
        tap(part(popup, "ButtonsTop/ButtonContact"));

        var link = Assert.Single(openedLinks);
        // The subject and body must be percent-encoded: a space becomes %20 and a colon %3A, so no
        // raw space or line break may remain in the link.
        Assert.StartsWith("mailto:help@paws.test?subject=Contact%20us&body=", link);
        Assert.Contains("Version%3A", link);
        Assert.DoesNotContain(' ', link);
        Assert.DoesNotContain('\n', link);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void save_and_quit_saves_then_quits_a_tenth_of_a_second_later()
    {
        using var folder = new TempDataFolder();
        Preferences.Open(folder.path);
        var popup = openPauseByGear();
        GameSetting.setMusicVolume(0);
        // The test never calls a save itself, so finding 7 after the folder is opened again, and
        // not the default 0, shows that the value was on disk by the time of the quit.
        PersistentPrefs.SetInt("probe", 7);

        tap(part(popup, "Buttons/ButtonSaveAndQuit"));
        // The quit is not requested on the tap. It comes within the next 0.15 seconds, after the
        // save.
        Assert.False(engine.QuitRequested);
        engine.Advance(0.15f);
        Assert.True(engine.QuitRequested);
        Preferences.Open(folder.path);
        Assert.Equal(7, PersistentPrefs.GetInt("probe", 0));
    }

    [Fact]
    public void the_gear_sits_at_the_right_end_of_the_hud_clear_of_the_clock_and_does_nothing_once_the_game_ended()
    {
        _ = rig;
        var bar = engine.Scenes.ActiveScene.Find("Canvas/Hud/UiDirectorLevel/SliderTimeLeft")!;
        var hud = engine.Scenes.ActiveScene.Find("Canvas/Hud/UiDirectorLevel")!;
        // Positions are centres, so half the width is added or taken off to get an edge. The bar
        // must end before the gear begins, and the gear must end inside the HUD.
        Assert.True(bar.Position.X + bar.Size.X / 2 <= gear.Position.X - gear.Size.X / 2);
        Assert.True(gear.Position.X + gear.Size.X / 2 <= hud.Position.X + hud.Size.X / 2);
        Assert.Equal(hud.Position.Y, gear.Position.Y, 1);

        // With the game ended, a tap on the gear must neither change the state to paused nor open
        // the popup.
        rig.gc.gameState = GameState.Ended;
        tap(gear);
        settle();
        Assert.Equal(GameState.Ended, rig.gc.gameState);
        Assert.False(CanvasGlobal.instance!.isAlreadyShown<PopupGamePaused>());
    }
}
