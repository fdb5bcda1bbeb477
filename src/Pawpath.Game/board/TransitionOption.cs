using Pawpath.Engine;

/// <summary>Settings of one curve flight; a fresh option holds the defaults.</summary>
public class TransitionOption
{
    public float itemScale = 1;
    public int spawnCount = 1;
    public float spawnInterval = 0.05f;
    public float duration = 1;
    public float radiusMultiply = 0;
    public float destroyDelay = 0.1f;
    public Ease movementEase = Ease.InSine;
    public Action? playSoundCallback;
    public Action<ItemCurveTransition>? onItemSpawnedCallback;
}
