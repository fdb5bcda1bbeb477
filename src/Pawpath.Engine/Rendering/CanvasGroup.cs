namespace Pawpath.Engine;

/// <summary>Opacity and input switch for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    /// <summary>When false, buttons and fields below do not react.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, the pointer passes through this subtree to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When true, groups above do not affect this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}
