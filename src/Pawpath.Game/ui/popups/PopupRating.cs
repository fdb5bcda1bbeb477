/*
 * Asks the player for a star rating and leads on to the store page or a feedback mail. Awake sets
 * the unrated state, then onTriggerStar keeps the count in ratedStars and switches the texts and
 * the button's look to match. Either click handler announces the coming app pause, marks the
 * prompt as rated and closes the popup.
 */
using Pawpath.Engine;

/// <summary>The rating prompt: one to five stars, then rate (four or five) or send feedback (one to three).</summary>
public class PopupRating : Popup
{
    public const string TOAST_TAP_STAR = "Please tap a star to rate first";
    public const string TOAST_THANKS = "Thank you for rating Pawpath!";
    public const float RATE_PAUSE_RESET = 1f;
    public const float FEEDBACK_PAUSE_RESET = 0.5f;

    public List<RatingStar> stars = new();
    public ItemNode? nodeButtonRate_Feedback;
    public Text? textTapStar;
    public Text? textDoRate;
    public Text? textDoFeedback;
    public List<AudioClip?> ratingSounds = new();
    /// <summary>
    /// Zero until a star is tapped, then the count from 1; onClickButtonRate reads zero as no
    /// answer yet.
    /// </summary>
    public int ratedStars;

    protected override void Awake()
    {
        foreach (var star in stars) star.setActive(false);
        nodeButtonRate_Feedback?.setPositive(true);
        show(textTapStar, true);
        show(textDoRate, false);
        show(textDoFeedback, false);
        // Called on waking and not on an answer, so a prompt closed without a rating counts as
        // well.
        RatingHelper.setDayRequestRating();
    }

    /// <summary>
    /// Takes a zero-based index: with five stars, 3 lights stars 0 to 3 and gives ratedStars 4,
    /// which offers rating, while 2 gives 3 and offers feedback.
    /// </summary>
    public void onTriggerStar(int index)
    {
        // The empty-list check must come before the clamp, which throws when its upper bound is
        // -1.
        if (stars.Count == 0 || isAnimating) return;
        index = Math.Clamp(index, 0, stars.Count - 1);
        for (var i = 0; i < stars.Count; i++) stars[i].setActive(i <= index);
        // A star without a matching entry in the sound list stays silent.
        if (index < ratingSounds.Count) SoundManager.instance?.playClip(ratingSounds[index], 1f);
        ratedStars = index + 1;
        show(textTapStar, false);
        show(textDoRate, ratedStars > 3);
        show(textDoFeedback, ratedStars < 4);
        nodeButtonRate_Feedback?.setPositive(ratedStars > 3);
    }

    public void onClickButtonRate()
    {
        if (isAnimating) return;
        if (ratedStars == 0)
        {
            CanvasGlobal.showToast(TOAST_TAP_STAR, CanvasGlobal.DEFAULT_TOAST_LIFETIME);
            return;
        }
        announceAppPause(RATE_PAUSE_RESET);
        RatingHelper.setRated();
        if (AppSettings.hasStoreUrl)
            UrlOpener.Open(AppSettings.storeUrl, () => CanvasGlobal.showToast(noBrowserText(AppSettings.storeUrl), CanvasGlobal.DEFAULT_TOAST_LIFETIME * 2));
        else
            CanvasGlobal.showToast(TOAST_THANKS, CanvasGlobal.DEFAULT_TOAST_LIFETIME);
        // Close() keeps the caller's closed callback (the next level waits on it).
        Close();
    }

    public static string noBrowserText(string url) => "No browser found.\nThe page is " + url;

    public void onClickButtonSendFeedback()
    {
        if (isAnimating) return;
        announceAppPause(FEEDBACK_PAUSE_RESET);
        SupportMail.openFeedback();
        RatingHelper.setRated();
        Close();
    }

    // The store page or the mail client is about to take the screen: a pause that follows is ours.
    private static void announceAppPause(float resetAfterSeconds) =>
        IngamePausingTracker.instance?.setPausingSource(IngamePausingSource.Rating, resetAfterSeconds);

    /// <summary>
    /// Destroying the object means the next prompt is a new one, whose Awake starts again with no
    /// stars.
    /// </summary>
    public override void disablePopup() => GameObject.Destroy(GameObject);

    private static void show(Text? text, bool b) => text?.GameObject.SetActive(b);
}
