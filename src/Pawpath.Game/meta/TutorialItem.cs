using System.Collections;
using System.Numerics;
using Pawpath.Engine;

/// <summary>One step of a step-by-step tutorial.</summary>
public class TutorialItem
{
    /// <summary>Seconds before the step shows once the previous one is done.</summary>
    public float delay;
    public CanvasGroup? canvasGroup;
    public Button? buttonSkip;
}
