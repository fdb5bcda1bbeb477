/*
 * Checks the rating prompt and the rules in RatingHelper that decide whether it may be shown. A
 * fixed clock and a captured URL opener replace the real ones, so a test can pick the day and read
 * which link was opened. Opening the prompt records the day of the month, and choosing to rate or
 * give feedback records the player as rated; either can refuse a later prompt. The restart tests
 * clear the helper's memory and open Preferences again, in that order, so that what is left comes
 * from disk.
 */
using Pawpath.Engine;

[Collection("Game static state")]
public sealed class RatingPromptTests : PopupTestBase
{
    private readonly List<string> links = new();

    public RatingPromptTests()
    {
        // The 5th is the day that the tests below expect to find recorded after a prompt.
        RatingHelper.clock = () => new DateTime(2026, 1, 5, 10, 0, 0);
        // Collects each URL in place of opening it, and returns true to report success to the
        // caller.
        UrlOpener.Override = url =>
        {
            links.Add(url);
            return true;
        };
    }

    private PopupRating open()
    {
        var popup = (PopupRating)CanvasGlobal.showPopupRating()!;
        settle();
        return popup;
    }

    /// <summary>
    /// Looks at the object's own flag and not at its parents; null counts as not shown.
    /// </summary>
    private static bool shown(GameObject? go) => go is not null && go.ActiveSelf;

    [Fact]
    public void the_prompt_opens_with_no_star_the_rate_button_and_the_tap_hint()
    {
        var popup = open();
        Assert.Equal(5, popup.stars.Count);
        Assert.All(popup.stars, s => Assert.False(s.isActive));
        Assert.True(shown(button(popup, "Buttons/ButtonRate")));
        Assert.False(shown(button(popup, "Buttons/ButtonFeedback")));
        Assert.True(shown(popup.textTapStar!.GameObject));
        Assert.False(shown(popup.textDoRate!.GameObject));
        Assert.False(shown(popup.textDoFeedback!.GameObject));
        // Opening the prompt is enough to record the day, before any star or button is tapped.
        Assert.Equal(5, RatingHelper.lastDayRequestRating);
        Assert.Equal(5, PlayerPrefs.GetInt(RatingHelper.KEY_DATE_REQUEST_RATING, 0));
    }

    /// <summary>
    /// Four or five stars lead to the rate button, three or fewer to feedback. The last tap
    /// decides, so 5 followed by 1 leaves one star lit and offers feedback.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, 3, false)]
    [InlineData(new[] { 3, 5 }, 5, true)]
    [InlineData(new[] { 5, 1 }, 1, false)]
    [InlineData(new[] { 4 }, 4, true)]
    public void tapped_stars_light_up_to_the_tapped_one_and_choose_rate_or_feedback(int[] taps, int lit, bool rate)
    {
        SoundManager.create(withMusic: false);
        var popup = open();
        // Drops the sounds made while opening, so the comparison below sees one sound for each
        // star tap, in order and at full volume.
        backend.Audio.Played.Clear();
        foreach (var star in taps) tap(button(popup, $"Stars/Star{star}"));

        Assert.Equal(taps.Select(star => ($"star_{star}", 1f)), backend.Audio.Played.Select(p => (p.Clip.Name, p.Volume)));
        Assert.Equal(lit, popup.ratedStars);
        // Stars are numbered from 1 but the list starts at 0, so a rating of 3 lights indexes 0 to
        // 2.
        for (var i = 0; i < 5; i++) Assert.Equal(i < lit, popup.stars[i].isActive);
        Assert.Equal(rate, shown(button(popup, "Buttons/ButtonRate")));
        Assert.Equal(!rate, shown(button(popup, "Buttons/ButtonFeedback")));
        Assert.Equal(rate, shown(popup.textDoRate!.GameObject));
        Assert.Equal(!rate, shown(popup.textDoFeedback!.GameObject));
        Assert.False(shown(popup.textTapStar!.GameObject));
    }

    [Theory]
    [InlineData(-4, 1)]
    [InlineData(0, 1)]
    [InlineData(9, 5)]
    public void a_star_index_out_of_range_is_clamped(int index, int lit)
    {
        var popup = open();
        // Calls the handler directly because no star button carries these numbers. Anything below
        // 1 becomes 1 and anything above 5 becomes 5.
        popup.onTriggerStar(index);
        Assert.Equal(lit, popup.ratedStars);
        Assert.Equal(lit, popup.stars.Count(s => s.isActive));
    }

    [Fact]
    public void rate_without_a_star_shows_the_toast_and_stays_open()
    {
        var popup = open();
        tap(button(popup, "Buttons/ButtonRate"));
        engine.Advance(0.6f);
        Assert.Contains(PopupRating.TOAST_TAP_STAR, textsOnScreen());
        // No close animation is running, so the popup is staying open, and the player is neither
        // marked as rated nor sent to a link.
        Assert.False(popup.isAnimating);
        Assert.False(RatingHelper.alreadyRated);
        Assert.Empty(links);
    }

    [Theory]
    [InlineData(5, "Buttons/ButtonRate")]
    [InlineData(2, "Buttons/ButtonFeedback")]
    public void rating_or_feedback_marks_the_player_rated_opens_the_link_and_closes_for_good(int star, string buttonPath)
    {
        AppSettings.loadJson("""{ "supportEmail": "help@paws.test", "storeUrl": "https://store.paws.test/app" }""");
        var popup = open();
        var closed = 0;
        popup.onClosedCallback = () => closed++;
        tap(button(popup, $"Stars/Star{star}"));
        tap(button(popup, buttonPath));
        settle();

        Assert.True(RatingHelper.alreadyRated);
        Assert.Equal(1, PlayerPrefs.GetInt(RatingHelper.KEY_RATING_ALREADY_RATED, 0));
        Assert.Equal(1, closed);
        Assert.False(popup.IsAlive());
        var link = Assert.Single(links);
        // Five stars open the store page and two open a feedback mail, each exactly once.
        Assert.Equal(star > 3 ? "https://store.paws.test/app" : "mailto:help@paws.test?subject=Feedback%20for%20Pawpath", link);
        Assert.False(RatingHelper.canRequestRating());
    }

    /// <summary>
    /// The rule compares the day of the month alone. After a prompt on 5 January 2026, 5 February
    /// and even 5 March 2027 are refused, while 6 and 31 January are allowed.
    /// </summary>
    [Theory]
    [InlineData(2026, 2, 5, false)]
    [InlineData(2026, 1, 6, true)]
    [InlineData(2027, 3, 5, false)]
    [InlineData(2026, 1, 31, true)]
    public void only_the_day_of_the_month_of_the_last_prompt_blocks_a_new_one(int year, int month, int day, bool allowed)
    {
        Assert.True(RatingHelper.canRequestRating());
        open().Close();
        settle();
        Assert.False(RatingHelper.canRequestRating());

        RatingHelper.clock = () => new DateTime(year, month, day);
        Assert.Equal(allowed, RatingHelper.canRequestRating());
    }

    [Fact]
    public void rating_once_stops_every_later_prompt_also_after_a_restart()
    {
        using var folder = new TempDataFolder();
        Preferences.Open(folder.path);
        RatingHelper.init();
        var popup = open();
        tap(button(popup, "Stars/Star4"));
        tap(button(popup, "Buttons/ButtonRate"));
        settle();

        // A restart: the stores read back from disk and the helper's memory starts empty.
        RatingHelper.resetForTests();
        Preferences.Open(folder.path);
        // The 17th differs from the recorded 5th, so the day rule would allow a prompt here and
        // the refusal must come from the rated flag.
        RatingHelper.clock = () => new DateTime(2026, 4, 17);
        RatingHelper.init();
        Assert.True(RatingHelper.alreadyRated);
        Assert.Equal(5, RatingHelper.lastDayRequestRating);
        Assert.False(RatingHelper.canRequestRating());

        // Even read before start-up has loaded the state.
        RatingHelper.resetForTests();
        Preferences.Open(folder.path);
        // init() is left out this time, so the answer must come from the stored flag without the
        // start-up step.
        Assert.False(RatingHelper.canRequestRating());
    }

    [Fact]
    public void a_prompt_closed_without_rating_asks_again_on_another_day_after_a_restart()
    {
        using var folder = new TempDataFolder();
        Preferences.Open(folder.path);
        open().Close();
        settle();
        // Writes the prefs to disk before the restart, since opening the folder again reads from
        // there.
        PlayerPrefs.Save();

        RatingHelper.resetForTests();
        Preferences.Open(folder.path);
        RatingHelper.init();
        // The clock is set after the reset. Two months on, the 5th is still refused and the 6th is
        // allowed, as the prompt was closed without marking the player as rated.
        RatingHelper.clock = () => new DateTime(2026, 3, 5);
        Assert.False(RatingHelper.canRequestRating());
        RatingHelper.clock = () => new DateTime(2026, 3, 6);
        Assert.True(RatingHelper.canRequestRating());
    }
}
