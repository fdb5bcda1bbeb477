namespace Pawpath.Platform.WebView;

/// <summary>The desktop systems the checkout looks for a browser on, each in its own usual places.</summary>
public enum DesktopOs
{
    Linux,
    Windows,
    MacOS,
}
