/*
 * Checks which links UrlOpener lets through and what it reports for the others. The constructor
 * installs an override that records the link and claims success, so no browser or mail program
 * starts; Dispose removes it, since it is static and would reach later tests. A refused link must
 * leave the record empty, return false and log one warning.
 */
namespace Pawpath.Engine.Tests.Platform;

[Collection(StaticStateCollection.Name)]
public sealed class UrlOpenerTests : IDisposable
{
    private readonly List<string> _opened = [];

    public UrlOpenerTests() => UrlOpener.Override = url =>
    {
        _opened.Add(url);
        return true;
    };

    public void Dispose() => UrlOpener.Override = null;

    /// <summary>
    /// The rows cover foreign schemes, links with no host or address, and blanks, line breaks or a
    /// NUL inside or before the link. A space matters because text after it, such as --new-window,
    /// could be taken for an argument of its own.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("steam://run/1")]
    [InlineData("https://")]
    [InlineData("https:example.com")]
    [InlineData("mailto:")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com --new-window")]
    [InlineData("https://example.com\n-x")]
    [InlineData("https://exa\u0000mple.com")]
    [InlineData("")]
    [InlineData(null)]
    public void anything_but_a_plain_web_or_mail_link_is_refused_with_a_warning(string? url)
    {
        using var capture = Log.Capture();

        Assert.False(UrlOpener.Open(url!));

        Assert.Empty(_opened);
        Assert.Single(capture.OfLevel(LogLevel.Warning));
    }

    /// <summary>
    /// The scheme is compared without regard to case, and the text is handed on as it came, with
    /// neither the escapes nor the non-ASCII host rewritten.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/shop?item=1&ref=2")]
    [InlineData("HTTP://example.com")]
    [InlineData("mailto:support@example.com?subject=Hello%20there")]
    [InlineData("https://例子.测试/路径")]
    public void web_and_mail_links_reach_the_override_unchanged(string url)
    {
        Assert.True(UrlOpener.Open(url));

        Assert.Equal([url], _opened);
    }

    /// <summary>
    /// The first link is refused for its space and the second for its scheme, so both ways of
    /// refusing must cut the token from the log while host and path stay readable.
    /// </summary>
    [Theory]
    [InlineData("https://pay.example.com/checkout?token=SECRET-TOKEN --new-window")]
    [InlineData("ftp://pay.example.com/checkout#SECRET-TOKEN")]
    public void a_refused_link_is_logged_without_its_query_and_fragment(string url)
    {
        using var capture = Log.Capture();

        Assert.False(UrlOpener.Open(url));

        var line = Assert.Single(capture.OfLevel(LogLevel.Warning)).Message;
        Assert.Contains("pay.example.com/checkout", line);
        Assert.DoesNotContain("SECRET-TOKEN", line);
    }

    [Fact]
    public void the_override_decides_the_result()
    {
        UrlOpener.Override = _ => false;

        Assert.False(UrlOpener.Open("https://example.com"));
    }

    /// <summary>
    /// The third row would open if the override were asked, yet counts one failure: a refused link
    /// runs the callback just like one that the override turned down.
    /// </summary>
    [Theory]
    [InlineData("https://example.com", true, 0)]
    [InlineData("https://example.com", false, 1)]
    [InlineData("file:///etc/passwd", true, 1)]
    public void the_failure_callback_runs_only_when_the_link_did_not_open(string url, bool opens, int failures)
    {
        UrlOpener.Override = _ => opens;
        var failed = 0;

        UrlOpener.Open(url, () => failed++);

        Assert.Equal(failures, failed);
    }
}
