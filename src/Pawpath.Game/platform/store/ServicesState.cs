/*
 * Start-up stages in ascending order, with Uninitialized as the default.
 */
namespace Pawpath.Platform.Store
{
    public enum ServicesState
    {
        Uninitialized = 0,
        Initializing = 1,
        Initialized = 2,
    }
}
