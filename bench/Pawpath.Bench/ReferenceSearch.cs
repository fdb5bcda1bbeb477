namespace Pawpath.Bench;

/// <summary>
/// The baseline: for every pair of same-kind tiles, a plain 0-1 breadth-first search over (place, heading)
/// states on the grid grown by a one-place band, counting turns (the test project's reference search,
/// compiled in here too). No memo, no shortcuts.
/// </summary>
public static class ReferenceSearch
{
    /// <summary>
    /// The first tile in board order with a partner reachable in at most two turns, and its first such partner.
    /// Kinds: 0 is an empty place.
    /// </summary>
    public static bool findFirstPair(int[,] kinds, out (int r1, int c1, int r2, int c2) pair)
    {
        var rows = kinds.GetLength(0);
        var cols = kinds.GetLength(1);
        var occupied = new bool[rows, cols];
        var tiles = new List<(int r, int c)>();
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < cols; c++)
        {
            if (kinds[r, c] == 0) continue;
            occupied[r, c] = true;
            tiles.Add((r, c));
        }

        // Connection is symmetric, so the first tile with any partner has all its partners later in board order.
        for (var i = 0; i < tiles.Count; i++)
        for (var j = i + 1; j < tiles.Count; j++)
        {
            var (rA, cA) = tiles[i];
            var (rB, cB) = tiles[j];
            if (kinds[rA, cA] != kinds[rB, cB]) continue;
            var turns = ReferencePathFinder.fewestTurns(occupied, rA, cA, rB, cB);
            if (turns is >= 0 and <= 2)
            {
                pair = (rA, cA, rB, cB);
                return true;
            }
        }
        pair = default;
        return false;
    }
}
