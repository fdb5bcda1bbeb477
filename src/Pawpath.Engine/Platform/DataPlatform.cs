namespace Pawpath.Engine;

/// <summary>The desktop families whose per-user data folders differ.</summary>
public enum DataPlatform
{
    Linux,
    Windows,
    MacOS,
}
