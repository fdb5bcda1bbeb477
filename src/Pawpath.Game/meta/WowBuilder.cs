using Pawpath.Engine;
using Quillmar;

/// <summary>One praise variant: its pooled effect and the sound played with it.</summary>
public class WowBuilder
{
    /// <summary>Effects come out active and show themselves; they go back by deactivating (an <see cref="ObjectPoolerInactive"/>).</summary>
    public ObjectPooler? fxPooler;
    public AudioClip? sound;
}
