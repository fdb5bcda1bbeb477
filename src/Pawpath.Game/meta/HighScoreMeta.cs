using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>The current game's score on the HUD, the best score beside it and the level-clear time bonus.</summary>
public partial class HighScoreMeta : Component, EventListener<int>, EventListener<OnLastGameRestoredEvent>, EventListener<OnTilesMatchedEvent>
{
    public const int SCORE_PER_TILE = 10;
    public const int BONUS_PER_SECOND_LEFT = 3;

    public static HighScoreMeta? instance;

    public Text? textScore;
    public Text? textBest;
    public CanvasGroup? groupBonusScore;
    public Text? textBonusScore;

    public int score { get; private set; }

    // What the score text shows now, so it is only rewritten when the number changes.
    private int? shownScore;

    protected override void Awake()
    {
        instance = this;
        updateUiBestScore();
        if (groupBonusScore is not null) groupBonusScore.Alpha = 0;
    }

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<int>(this);
        EventRegister.StartEventListener<OnLastGameRestoredEvent>(this);
        EventRegister.StartEventListener<OnTilesMatchedEvent>(this);
    }

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<int>(this);
        EventRegister.StopEventListener<OnLastGameRestoredEvent>(this);
        EventRegister.StopEventListener<OnTilesMatchedEvent>(this);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => instance = null;

    public void OnEvent(int gameEvent)
    {
        switch (gameEvent)
        {
            case GameEvent.ON_LEVEL_COMPLETED:
                showBonusScore();
                break;
            case GameEvent.ON_NEW_GAME_STARTED:
                score = 0;
                updateUiScore();
                break;
        }
    }

    public void OnEvent(OnLastGameRestoredEvent restored)
    {
        score = restored.score;
        updateUiScore();
    }

    public void OnEvent(OnTilesMatchedEvent matched) => addScoreOnCellDestroyed(2);

    public void addScoreOnCellDestroyed(int count)
    {
        score = addClamped(score, (long)count * SCORE_PER_TILE);
        updateUiScore();
        checkToUpdateBestScore();
    }

    /// <summary>Adds the time bonus at once; the pop-up flies into the score, which then counts up.</summary>
    public void showBonusScore()
    {
        var timeleft = GameController.instance?.timeleft ?? 0f;
        var bonus = (int)MathF.Truncate(timeleft) * BONUS_PER_SECOND_LEFT;
        score = addClamped(score, bonus);
        if (textBonusScore is not null) textBonusScore.Content = RUtils.formatNumber(bonus);

        if (groupBonusScore is null)
        {
            // Nothing to fly: count up straight away rather than leave the text behind.
            tweenUiScore(bonus);
            return;
        }
        var group = groupBonusScore.GameObject;
        group.Position = bonusStartPosition();
        group.LocalScale = Vector3.Zero;
        group.TweenLocalMove(Vector3.Zero, 2f).SetEase(Ease.InExpo).OnComplete(() => tweenUiScore(bonus));
        group.TweenScale(1f, 1f).SetEase(Ease.OutQuart).SetLoops(2, LoopType.Yoyo);
        groupBonusScore.TweenFade(1f, 0.2f);
        groupBonusScore.TweenFade(0f, 0.3f).SetEase(Ease.InQuad).SetDelay(1.7f);
    }

    /// <summary>How far under the praise word's centre the bonus appears, in the praise's units.</summary>
    public const float BONUS_BELOW_PRAISE = 250;

    /// <summary>
    /// Where the bonus pop-up appears: under the band of the praise word, which the last pair of a streak
    /// brings up at the same moment. It stays clear of the word until the word has gone (the flight
    /// eases in, so it has covered an eighth of its way by then).
    /// </summary>
    public static Vector3 bonusStartPosition()
    {
        if (WowMeta.instance is not { } wow) return Vector3.Zero;
        var area = wow.GameObject;
        var centre = area.LocalRect.Center;
        return new Vector3(area.LocalToWorld(centre - new Vector2(0, BONUS_BELOW_PRAISE)), 0);
    }

    public void tweenUiScore(int amount)
    {
        var from = score - amount;
        Tw.To(() => from, v => from = v, score, 0.8f)
            .SetDelay(0.2f)
            .SetTarget(this)
            .OnUpdate(() => internalUpdateUiScore(from))
            .OnComplete(() =>
            {
                updateUiScore();
                checkToUpdateBestScore();
            });
    }

    /// <summary>A score never wraps round to a negative number, whatever it started from.</summary>
    internal static int addClamped(int score, long amount) => (int)Math.Clamp(score + amount, 0, int.MaxValue);

    public void updateUiScore() => internalUpdateUiScore(score);

    public void internalUpdateUiScore(int value)
    {
        if (textScore is null || shownScore == value) return;
        shownScore = value;
        textScore.Content = RUtils.formatNumber(value);
        // The stored best waits for the count-up's end; the one on screen must never trail the score beside it.
        updateUiBestScore();
    }

    /// <summary>The best on screen: the stored one, or the score shown beside it while that counts up past it.</summary>
    public int shownBest => Math.Max(HighScoreHelper.bestScore, shownScore ?? 0);

    private int? shownBestText;

    public void updateUiBestScore()
    {
        if (textBest is null) return;
        var best = shownBest;
        if (shownBestText == best) return;
        shownBestText = best;
        textBest.Content = RUtils.formatNumber(best);
        // The label is exactly as wide as its number, so what sits beside it stays close.
        textBest.GameObject.SizeDelta = textBest.PreferredSize;
    }

    public void checkToUpdateBestScore()
    {
        if (HighScoreHelper.bestScore >= score) return;
        HighScoreHelper.saveBestScore(score);
        updateUiBestScore();
    }
}
