using Pawpath.Engine;

namespace Quillmar;

/// <summary>Collection operations with randomness from the shared generator.</summary>
public static class CollectionX
{
    public static void addUnique<T>(List<T> list, T t)
    {
        if (!list.Contains(t)) list.Add(t);
    }

    public static void addAllUnique<T>(List<T> list, IEnumerable<T> listAdd)
    {
        foreach (var t in listAdd) addUnique(list, t);
    }

    public static void addOrReplace<TKey, TValue>(IDictionary<TKey, TValue> dictionary, TKey key, TValue value) where TKey : notnull
    {
        dictionary[key] = value;
    }

    public static bool containAny<T>(IEnumerable<T> list, Func<T, bool> match)
    {
        foreach (var t in list)
            if (match(t)) return true;
        return false;
    }

    public static int countWithFilter<T>(IEnumerable<T> list, Func<T, bool> match)
    {
        var n = 0;
        foreach (var t in list)
            if (match(t)) n++;
        return n;
    }

    /// <summary>Matching elements of a grid, row by row and left to right within a row.</summary>
    public static List<T> filter<T>(T[,] grid, Func<T, bool> predicate)
    {
        var result = new List<T>();
        var rows = grid.GetLength(0);
        var cols = grid.GetLength(1);
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < cols; c++)
        {
            var item = grid[r, c];
            if (predicate(item)) result.Add(item);
        }
        return result;
    }

    public static List<TResult> extract<T, TResult>(IEnumerable<T> array, Func<T, TResult> getter)
    {
        var result = new List<TResult>();
        foreach (var t in array) result.Add(getter(t));
        return result;
    }

    /// <summary>A random subset of at least one element (none only from an empty list); the list itself is left alone.</summary>
    public static List<T> sample<T>(IList<T> list, int count)
    {
        var copy = new List<T>(list);
        shuffle(copy);
        var n = Math.Min(Math.Max(count, 1), copy.Count);
        return copy.GetRange(0, n);
    }

    /// <summary>One uniformly chosen element; the default value for an empty list.</summary>
    public static T? sampleOne<T>(List<T> list)
    {
        if (list.Count == 0) return default;
        return list[Rng.Range(0, list.Count)];
    }

    /// <summary>Removes and returns a uniformly chosen element; the default value for an empty list.</summary>
    public static T? takeOne<T>(IList<T> list)
    {
        if (list.Count == 0) return default;
        return takeOne(list, Rng.Range(0, list.Count));
    }

    /// <summary>Removes and returns the element at <paramref name="index"/>; the default value when there is none.</summary>
    public static T? takeOne<T>(IList<T> list, int index)
    {
        if (index < 0 || index >= list.Count) return default;
        var t = list[index];
        list.RemoveAt(index);
        return t;
    }

    public static void shuffle<T>(IList<T> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static void shuffle<T>(T[,] grid)
    {
        var rows = grid.GetLength(0);
        var cols = grid.GetLength(1);
        var total = rows * cols;
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < cols; c++)
        {
            var k = Rng.Range(0, total);
            int r2 = k / cols, c2 = k % cols;
            (grid[r, c], grid[r2, c2]) = (grid[r2, c2], grid[r, c]);
        }
    }

    /// <summary>Elements from <paramref name="start"/> to <paramref name="end"/>, both included; -1 ends at the last. Bounds past the list are clipped.</summary>
    public static List<T> slice<T>(IList<T> list, int start, int end = -1)
    {
        var last = end == -1 ? list.Count - 1 : Math.Min(end, list.Count - 1);
        var result = new List<T>();
        for (var i = Math.Max(start, 0); i <= last; i++) result.Add(list[i]);
        return result;
    }

    /// <summary>A uniformly chosen matching element; the default value when nothing matches.</summary>
    public static T? getRandomItemWithFilter<T>(IList<T> list, Func<T, bool> match)
    {
        var index = getRandomItemIndexFromFilter(list, match);
        return index < 0 ? default : list[index];
    }

    /// <summary>Index of a uniformly chosen matching element, or -1.</summary>
    public static int getRandomItemIndexFromFilter<T>(IList<T> list, Func<T, bool> match)
    {
        var indices = new List<int>();
        for (var i = 0; i < list.Count; i++)
            if (match(list[i])) indices.Add(i);
        return indices.Count == 0 ? -1 : indices[Rng.Range(0, indices.Count)];
    }

    public static int getFirstItemIndexFromFilter<T>(IList<T> array, Func<T, bool> match)
    {
        for (var i = 0; i < array.Count; i++)
            if (match(array[i])) return i;
        return -1;
    }

    /// <summary>0, step, 2 × step, … below <paramref name="stop"/>.</summary>
    public static List<int> range(int stop, int step = 1) => range(0, stop, step);

    /// <summary>start, start + step, … : ⌈(stop − start) / step⌉ values; none for a zero step or a non-positive count.</summary>
    public static List<int> range(int start, int stop, int step)
    {
        var result = new List<int>();
        if (step == 0) return result;
        var span = (long)stop - start;
        // Ceiling of span / step for either sign of step.
        var count = span / step + (span % step != 0 && (span < 0) == (step < 0) ? 1 : 0);
        for (long i = 0; i < count; i++) result.Add((int)(start + i * step));
        return result;
    }
}
