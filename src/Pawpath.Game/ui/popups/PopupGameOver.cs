using Pawpath.Engine;
using Quillmar;

/// <summary>The game-over popup: this game's score, a new-best label and a new game.</summary>
public class PopupGameOver : Popup
{
    public Text? textScore;
    public GameObject? labelNewBest;
    public Text? textBest;
    /// <summary>The ten best games, this one marked when it is among them.</summary>
    public HighScoreTableView? table;

    protected override void OnEnable()
    {
        base.OnEnable();
        updateUi();
    }

    public void updateUi()
    {
        table?.show(HighScoreTableHelper.entries, HighScoreTableHelper.lastRecordedRank);
        if (HighScoreMeta.instance is not { } meta) return;
        var score = meta.score;
        var best = HighScoreHelper.bestScore;
        if (textScore is not null) textScore.Content = RUtils.formatNumber(score);
        // A game that scored nothing has beaten nothing, even on a fresh install with no best yet.
        labelNewBest?.SetActive(score > 0 && score >= best);
        if (textBest is not null) textBest.Content = "Best " + RUtils.formatNumber(Math.Max(score, best));
    }

    public void onClickButtonNewGame() => startNewGame();

    public void startNewGame()
    {
        if (isAnimating) return;
        AdHelper.showInterstitialAdValidated(() => Close(() => GameController.instance?.startNewGame()));
    }

    public override bool onBackPress()
    {
        startNewGame();
        return BackPressHandler.BACK_PRESS_ENABLED;
    }
}
