/*
 * Pairs a value with the weight that WeightedRandomizer sums to draw entries in proportion.
 */
using System.Collections;
using Pawpath.Engine;

namespace Quillmar;

public class WeightedObject<T>
{
    public T obj = default!;
    public float weight;

    public WeightedObject()
    {
    }

    public WeightedObject(T obj, float weight)
    {
        this.obj = obj;
        this.weight = weight;
    }

    /// <summary>
    /// Shallow: a reference in obj stays shared, the weight does not.
    /// </summary>
    public WeightedObject<T> copy() => new(obj, weight);

    public override string ToString() => $"{obj} ({weight})";
}
