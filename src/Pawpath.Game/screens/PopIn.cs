using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>Springs its object in from nothing each time it is brought up.</summary>
public sealed class PopIn : Component
{
    public float duration = 0.3f;

    protected override void OnEnable()
    {
        Tw.Kill(GameObject);
        GameObject.LocalScale = new Vector3(0.01f, 0.01f, 1);
        GameObject.TweenScale(1f, duration).SetEase(Ease.OutBack);
    }
}
