using Pawpath.Engine;

/// <summary>The pause popup: music, sound and vibration switches, new game, continue, save and quit, contact.</summary>
public class PopupGamePaused : Popup
{
    public const float QUIT_DELAY = 0.1f;
    public const string TITLE_CONFIRM = "Confirm";
    public const string TEXT_CONFIRM_NEW_GAME = "Are you sure? Current level will be removed";
    public const string BUTTON_STAY = "Stay";
    public const string BUTTON_PLAY_NEW_GAME = "Play New Game";

    public ItemNode? nodeMusic;
    public ItemNode? nodeSound;
    public ItemNode? nodeVibration;
    public ItemNode? nodeFullScreen;

    /// <summary>
    /// Set when Save &amp; Quit is tapped and not cleared again in this class; it blocks resuming,
    /// a new game and a second quit during the short delay.
    /// </summary>
    private bool quitting;

    protected override void OnEnable()
    {
        base.OnEnable();
        updateUi();
        // Up at once, before the dim has faded in: the pause is not a look at the board with the clock stopped.
        GameController.instance?.coverBoard(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (GameController.instance.IsAlive()) GameController.instance!.uncoverBoard(this);
    }

    public void updateUi()
    {
        nodeMusic?.setPositive(GameSetting.music > 0);
        nodeSound?.setPositive(GameSetting.soundFx > 0);
        nodeVibration?.setPositive(GameSetting.isVibrationEnabled);
        nodeFullScreen?.setPositive(Engine.Backend.Window.IsFullScreen);
    }

    /// <summary>Read back from the window, which also answers F11: the switch shows its state when the popup opens.</summary>
    public void onToggleFullScreen()
    {
        Engine.Backend.Window.ToggleFullScreen();
        nodeFullScreen?.setPositive(Engine.Backend.Window.IsFullScreen);
    }

    public void onToggleSettingMusic()
    {
        if (nodeMusic is null) return;
        // Reads the switch before toggle() flips it. The old volume is not kept: 0.4 shows as on,
        // one tap gives 0 and the next gives 1.
        GameSetting.setMusicVolume(nodeMusic.isPositive() ? 0 : 1);
        nodeMusic.toggle();
    }

    public void onToggleSettingSound()
    {
        if (nodeSound is null) return;
        GameSetting.setSoundFxVolume(nodeSound.isPositive() ? 0 : 1);
        nodeSound.toggle();
    }

    public void onToggleSettingVibration()
    {
        if (nodeVibration is null) return;
        GameSetting.setVibration(!nodeVibration.isPositive());
        nodeVibration.toggle();
    }

    public void onClickButtonNewGame()
    {
        if (isAnimating || quitting) return;
        // Stay, the left button, gets no action here; only the right one gives up the game.
        CanvasGlobal.showDialogTwoButton(TITLE_CONFIRM, TEXT_CONFIRM_NEW_GAME, BUTTON_STAY, BUTTON_PLAY_NEW_GAME)
            .setActionOnRightButtonClick(() =>
            {
                // From this answer on the old game is gone, even if the window closes before the new one.
                GameController.instance?.abandonCurrentGame();
                AdHelper.showInterstitialAdValidated(() => Close(() => GameController.instance?.startNewGame()));
            });
    }

    public void onClickButtonContinue() => resumeGame();

    public void resumeGame()
    {
        if (quitting) return;
        Close(() => GameController.instance?.resumeGame());
    }

    public void onClickButtonSaveAndQuit()
    {
        if (isAnimating || quitting) return;
        quitting = true;
        saveGame();
        Tw.DelayedCall(QUIT_DELAY, () => GameHost.Current?.Quit(), realTime: true).SetTarget(GameObject);
    }

    private static void saveGame()
    {
        // Comes first so that the flush below includes the level.
        GameController.instance?.saveLevel();
        // The app ends in a moment: nothing may wait for a later save.
        Preferences.SaveAll();
    }

    /// <summary>The high-score table over the pause popup; closing it comes back here, still paused.</summary>
    public void onClickButtonHighScores()
    {
        if (isAnimating || quitting) return;
        CanvasGlobal.showPopupHighScores();
    }

    public void onClickButtonContact()
    {
        if (isAnimating) return;
        DepositInfoUI.SendServiceEmail();
    }

    public override bool onBackPress()
    {
        resumeGame();
        return BackPressHandler.BACK_PRESS_ENABLED;
    }
}
