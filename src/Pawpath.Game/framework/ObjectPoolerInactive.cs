using Pawpath.Engine;

namespace Quillmar;

/// <summary>A pool whose objects stay listed; an object is free exactly while it is inactive.</summary>
public class ObjectPoolerInactive : ObjectPooler
{
    public bool resetOnEnabled = true;

    public override GameObject pullObject()
    {
        for (var i = 0; i < pool.Count; i++)
        {
            var obj = pool[i];
            // A copy destroyed from outside can never be handed out again.
            if (!obj.IsAlive() || obj.ActiveSelf) continue;
            obj.SetActive(true);
            return obj;
        }
        var made = makeCopy();
        made.SetActive(true);
        pool.Add(made);
        return made;
    }

    public override void pushObject(GameObject obj)
    {
        obj.SetActive(false);
    }

    public void resetInactiveAll()
    {
        for (var i = 0; i < pool.Count; i++) pool[i].SetActive(false);
    }

    protected override void OnEnable()
    {
        if (resetOnEnabled) resetInactiveAll();
    }
}
