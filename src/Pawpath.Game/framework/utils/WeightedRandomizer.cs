using System.Collections;
using Pawpath.Engine;

namespace Quillmar;

/// <summary>Picks objects with a chance proportional to their weight, from the shared random source.</summary>
public class WeightedRandomizer<T> : IEnumerable<WeightedObject<T>>
{
    public List<WeightedObject<T>> objects = new();

    public WeightedRandomizer()
    {
    }

    public WeightedRandomizer(IEnumerable<WeightedObject<T>> list)
    {
        // The list is new but its entries are the caller's own, so a later weight change on one
        // shows here.
        objects = new List<WeightedObject<T>>(list);
    }

    public WeightedObject<T> this[int index] => objects[index];

    public int Count() => objects.Count;

    /// <summary>The entry at <paramref name="index"/> clamped to the valid range; null when empty.</summary>
    public WeightedObject<T>? Get(int index) =>
        objects.Count == 0 ? null : objects[Math.Clamp(index, 0, objects.Count - 1)];

    public void Add(T obj, float weight) => objects.Add(new WeightedObject<T>(obj, weight));

    /// <summary>
    /// Stores a copy, so later changes to the caller's entry have no effect here.
    /// </summary>
    public void Add(WeightedObject<T> weightedObject) => objects.Add(weightedObject.copy());

    /// <summary>Removes the last entry holding <paramref name="obj"/>.</summary>
    public bool Remove(T obj)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (!comparer.Equals(objects[i].obj, obj)) continue;
            objects.RemoveAt(i);
            return true;
        }
        return false;
    }

    public void RemoveAt(int index) => objects.RemoveAt(index);

    /// <summary>The default value when empty.</summary>
    public T? getRandomObject()
    {
        if (objects.Count == 0) return default;
        // A lone entry is returned whatever its weight, even zero.
        if (objects.Count == 1) return objects[0].obj;

        var total = 0f;
        foreach (var o in objects) total += o.weight;
        var r = Rng.Range(0f, total);

        var sum = 0f;
        WeightedObject<T>? lastWeighted = null;
        foreach (var o in objects)
        {
            sum += o.weight;
            // A draw of exactly 0 would otherwise land on a leading zero-weight entry.
            if (o.weight <= 0) continue;
            lastWeighted = o;
            // With weights 1 and 3 the total is 4: a draw of 2.5 passes the first sum, 1, and
            // stops at the second, 4.
            if (r <= sum) return o.obj;
        }
        // Reached when no weight is positive, which yields the last entry.
        return (lastWeighted ?? objects[^1]).obj;
    }

    /// <summary>
    /// Repeated calls draw without replacement until the list is empty.
    /// </summary>
    public T? TakeRandomObject()
    {
        if (objects.Count == 0) return default;
        var picked = getRandomObject();
        Remove(picked!);
        return picked;
    }

    public IEnumerator<WeightedObject<T>> GetEnumerator() => objects.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
