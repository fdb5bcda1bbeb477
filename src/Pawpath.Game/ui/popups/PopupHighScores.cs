/// <summary>The high-score table on its own, opened from the pause popup; closing it goes back there.</summary>
public class PopupHighScores : Popup
{
    public HighScoreTableView? table;

    protected override void OnEnable()
    {
        base.OnEnable();
        updateUi();
    }

    /// <summary>The table as stored; the last finished game of this run stays marked while it is in it.</summary>
    public void updateUi() => table?.show(HighScoreTableHelper.entries, HighScoreTableHelper.lastRecordedRank);

    public void onClickButtonClose()
    {
        if (isAnimating) return;
        Close();
    }

    public override bool onBackPress()
    {
        onClickButtonClose();
        return BackPressHandler.BACK_PRESS_ENABLED;
    }
}
