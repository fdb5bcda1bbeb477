/*
 * Platforms StorePlatform can report, from the operating system or an override.
 */
namespace Pawpath.Platform.Store
{
    public enum RuntimePlatform
    {
        LinuxPlayer = 0,
        WindowsPlayer = 1,
        OSXPlayer = 2,
        IPhonePlayer = 3,
        Android = 4,
    }
}
