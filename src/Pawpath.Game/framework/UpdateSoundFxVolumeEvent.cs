/*
 * Signals by its type alone; it carries no volume value.
 */
namespace Quillmar;

public struct UpdateSoundFxVolumeEvent
{
}
