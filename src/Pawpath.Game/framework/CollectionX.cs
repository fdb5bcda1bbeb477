using Pawpath.Engine;

namespace Quillmar;

/// <summary>Collection operations with randomness from the shared generator.</summary>
public static class CollectionX
{
    public static void addUnique<T>(List<T> list, T t)
    {
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>One uniformly chosen element; the default value for an empty list.</summary>
    public static T? sampleOne<T>(List<T> list)
    {
        if (list.Count == 0) return default;
        return list[Rng.Range(0, list.Count)];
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
}
