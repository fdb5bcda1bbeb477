/*
 * A three-way answer in which zero, the default, means True.
 */
namespace Pawpath.Platform.Store
{
    public enum Result
    {
        True = 0,
        False = 1,
        Unsupported = 2,
    }
}
