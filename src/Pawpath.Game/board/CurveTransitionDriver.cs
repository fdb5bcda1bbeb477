using System.Numerics;
using Pawpath.Engine;

/// <summary>Flies items from one point to another along a bow; reports the arrival of the last one.</summary>
public class CurveTransitionDriver : Component
{
    /// <summary>Bow size of the board's rockets, in canvas units (a tile is 111).</summary>
    public const float ROCKET_FX_RADIUS = 160;

    public float fxRadius;
    public Template? itemTemplate;

    /// <summary>A driver flying the rocket picture; place it above the board so rockets draw over the tiles.</summary>
    public static CurveTransitionDriver create(GameObject parent, float fxRadius = ROCKET_FX_RADIUS)
    {
        var go = new GameObject("CurveTransitionDriver", parent);
        go.Stretch();
        var driver = go.AddComponent<CurveTransitionDriver>();
        driver.fxRadius = fxRadius;
        driver.itemTemplate = ItemCurveTransition.rocketTemplate;
        return driver;
    }

    public void instantiateTransition(Vector3 fromPos, Vector3 toPos, TransitionOption? fxOption, Action? onComplete) =>
        instantiateTransition(fromPos, toPos, fxOption, onComplete, null);

    /// <summary>As above, flying <paramref name="item"/> instead of the driver's own item (the Hint's light).</summary>
    public void instantiateTransition(Vector3 fromPos, Vector3 toPos, TransitionOption? fxOption, Action? onComplete, Template? item)
    {
        var option = fxOption ?? new TransitionOption();
        option.playSoundCallback?.Invoke();
        for (var i = 0; i < option.spawnCount; i++)
        {
            var index = i;
            var delay = i * option.spawnInterval;
            if (delay <= 0) launch(index, fromPos, toPos, option, onComplete, item);
            // Bound to the driver: a destroyed driver launches nothing more.
            else Tw.DelayedCall(delay, () => launch(index, fromPos, toPos, option, onComplete, item), realTime: true).SetTarget(this);
        }
    }

    private void launch(int index, Vector3 fromPos, Vector3 toPos, TransitionOption option, Action? onComplete, Template? item)
    {
        if (!this.IsAlive()) return;
        // Without a template the flight still takes its time, so logic waiting for the arrival goes on.
        var go = (item ?? itemTemplate)?.Instantiate(GameObject) ?? new GameObject("FlyingItem", GameObject);
        var flying = go.GetComponent<ItemCurveTransition>() ?? go.AddComponent<ItemCurveTransition>();
        go.Position = fromPos;
        go.LocalScale *= option.itemScale;
        option.onItemSpawnedCallback?.Invoke(flying);

        if (option.radiusMultiply != 0 && fxRadius != 0)
        {
            go.LocalRotation = Rng.Range(0f, 360f);
            var r = Rng.Range(0.5f, 1f);
            flying.jumpLayer?.TweenLocalMoveY(option.radiusMultiply * fxRadius * r, option.duration / 2)
                .SetEase(Ease.OutQuad)
                .SetLoops(2, LoopType.Yoyo);
        }

        var last = index == option.spawnCount - 1;
        go.TweenMove(toPos, option.duration)
            .SetEase(option.movementEase)
            .OnComplete(() =>
            {
                Tw.DelayedCall(option.destroyDelay, () => GameObject.Destroy(go)).SetTarget(go);
                if (last) onComplete?.Invoke();
            });
    }
}
