/*
 * Event payload with a single score, which reads 0 in a default instance.
 */
namespace Quillmar;

public struct OnLastGameRestoredEvent
{
    public int score;
}
