using System.Text.Json;
using Pawpath.Engine;
using Quillmar;

/// <summary>Mail links to support from the rating prompt; the contact mail is the checkout panel's.</summary>
public static class SupportMail
{
    public const string SUBJECT_CONTACT = "Contact us";

    public static string feedbackSubject => "Feedback for " + AppSettings.PRODUCT_NAME;

    public static string link(string subject, string? body = null)
    {
        var url = "mailto:" + AppSettings.supportEmail + "?subject=" + RUtils.escapeStringToUrl(subject);
        if (!string.IsNullOrEmpty(body)) url += "&body=" + RUtils.escapeStringToUrl(body);
        return url;
    }

    public static bool openFeedback() => UrlOpener.Open(link(feedbackSubject), toastNoMailApp);

    public static string noMailAppText => "No mail app found.\nWrite to " + AppSettings.supportEmail;

    // Without a mail client the player still needs the address.
    private static void toastNoMailApp() => CanvasGlobal.showToast(noMailAppText, CanvasGlobal.DEFAULT_TOAST_LIFETIME * 2);
}
