/*
 * Checks how JSON settings become static AppSettings values and how these end up in a mailto link.
 * Accepted values replace the defaults, while unusable ones leave them standing and are logged.
 * The tests that compare with the defaults need AppSettings to hold them at the start.
 */
using Pawpath.Engine;

[Collection("Game static state")]
public sealed class AppSettingsTests : GameTestBase
{
    [Fact]
    public void the_settings_file_sets_the_support_address_and_the_store_page()
    {
        using var folder = new TempDataFolder();
        var file = Path.Combine(folder.path, "settings.json");
        // The spaces round the address must be trimmed, and the extra payCenter key must not make
        // the load fail.
        File.WriteAllText(file, """{ "supportEmail": " team@paws.test ", "storeUrl": "https://store.paws.test/pawpath", "payCenter": "x" }""");
        Assert.True(AppSettings.load(file));
        Assert.Equal("team@paws.test", AppSettings.supportEmail);
        Assert.Equal("https://store.paws.test/pawpath", AppSettings.storeUrl);
        Assert.Equal("mailto:team@paws.test?subject=Feedback%20for%20Pawpath", SupportMail.link(SupportMail.feedbackSubject));
    }

    /// <summary>
    /// The rows cover malformed addresses, a wrong JSON type, store links that are not https,
    /// broken JSON and a root that is no object. An accepted "?cc=" would add a recipient to the
    /// link.
    /// </summary>
    [Theory]
    [InlineData("""{ "supportEmail": "a@b.test?cc=evil@x.test" }""")]
    [InlineData("""{ "supportEmail": "no-at-sign" }""")]
    [InlineData("""{ "supportEmail": "two words@b.test" }""")]
    [InlineData("""{ "supportEmail": 42, "storeUrl": "javascript:alert(1)" }""")]
    [InlineData("""{ "storeUrl": "http://plain.test/" }""")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void unusable_values_keep_the_defaults(string json)
    {
        using var log = Log.Capture();
        AppSettings.loadJson(json);
        Assert.Equal(AppSettings.DEFAULT_SUPPORT_EMAIL, AppSettings.supportEmail);
        Assert.Equal(AppSettings.DEFAULT_STORE_URL, AppSettings.storeUrl);
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void a_missing_file_is_reported_and_changes_nothing()
    {
        using var log = Log.Capture();
        // The fresh GUID keeps the name from matching an existing file.
        Assert.False(AppSettings.load(Path.Combine(Path.GetTempPath(), "pawpath-no-such-" + Guid.NewGuid().ToString("N") + ".json")));
        Assert.Equal(AppSettings.DEFAULT_SUPPORT_EMAIL, AppSettings.supportEmail);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void mail_text_is_escaped_so_it_cannot_add_link_parts()
    {
        // Each reserved character must be percent-encoded: "a+b=c" becomes "a%2Bb%3Dc" and the
        // newline "%0A".
        var link = SupportMail.link("Hi & bye?", "a+b=c\nline #2");
        Assert.Equal("mailto:" + AppSettings.DEFAULT_SUPPORT_EMAIL + "?subject=Hi%20%26%20bye%3F&body=a%2Bb%3Dc%0Aline%20%232", link);
    }
}
