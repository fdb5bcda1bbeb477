/*
 * Hands out copies of a template and takes them back for reuse. The list holds only free objects
 * here: a pull removes one and a push returns it. An empty pool makes a copy on demand, so with
 * initSize 5 a sixth pull without a push still succeeds.
 */
using System.Numerics;
using Pawpath.Engine;

namespace Quillmar;

/// <summary>
/// Recycles copies of a template. Build the pooler's object inactive, set <see cref="templateObject"/>,
/// then activate it: the pool fills when the component is created.
/// </summary>
public class ObjectPooler : Component
{
    public Template? templateObject;
    public int initSize = 5;
    public List<GameObject> pool = new();

    protected override void Awake()
    {
        initPool();
    }

    public virtual void initPool()
    {
        for (var i = 0; i < initSize; i++)
        {
            var obj = makeCopy();
            obj.SetActive(false);
            pool.Add(obj);
        }
    }

    public virtual GameObject pullObject()
    {
        // A copy made here keeps the active state Instantiate gave it, while a pooled one comes
        // back inactive.
        if (pool.Count == 0) return makeCopy();
        var last = pool[pool.Count - 1];
        pool.RemoveAt(pool.Count - 1);
        return last;
    }

    public GameObject pullObjectNSetPosition(Vector3 pos)
    {
        var obj = pullObject();
        obj.Position = pos;
        obj.SetActive(true);
        return obj;
    }

    public T? pullCastedObject<T>() where T : class => pullObject().GetComponent<T>();

    public T? pullCastedObjectNSetPosition<T>(Vector3 pos) where T : class => pullObjectNSetPosition(pos).GetComponent<T>();

    /// <summary>
    /// Push an object once per pull; listed twice, it would be handed to two callers.
    /// </summary>
    public virtual void pushObject(GameObject obj)
    {
        obj.SetActive(false);
        pool.Add(obj);
    }

    protected GameObject makeCopy()
    {
        if (templateObject is null) throw new InvalidOperationException($"Pool '{GameObject.Name}' has no template.");
        return templateObject.Instantiate(GameObject);
    }
}
