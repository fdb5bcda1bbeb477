namespace Pawpath.Bench;

/// <summary>
/// The baseline: for every pair of same-kind tiles, a plain 0-1 breadth-first search over (place, heading)
/// states on the grid grown by a one-place band, counting turns. No memo, no shortcuts.
/// </summary>
public static class ReferenceSearch
{
    private static readonly (int dr, int dc)[] Dirs = { (-1, 0), (1, 0), (0, -1), (0, 1) };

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
            var turns = fewestTurns(occupied, rA, cA, rB, cB);
            if (turns is >= 0 and <= 2)
            {
                pair = (rA, cA, rB, cB);
                return true;
            }
        }
        pair = default;
        return false;
    }

    /// <returns>Fewest turns, or -1 when no path exists at all.</returns>
    public static int fewestTurns(bool[,] occupied, int rA, int cA, int rB, int cB)
    {
        var rows = occupied.GetLength(0);
        var cols = occupied.GetLength(1);
        // Extended coordinates: row -1 .. rows, col -1 .. cols.
        var h = rows + 2;
        var w = cols + 2;
        var dist = new int[h, w, 4];
        for (var i = 0; i < h; i++)
        for (var j = 0; j < w; j++)
        for (var d = 0; d < 4; d++) dist[i, j, d] = int.MaxValue;

        var deque = new LinkedList<(int r, int c, int d)>();
        var best = int.MaxValue;
        for (var d = 0; d < 4; d++) tryEnter(rA + Dirs[d].dr, cA + Dirs[d].dc, d, 0, front: true);

        while (deque.Count > 0)
        {
            var (r, c, d) = deque.First!.Value;
            deque.RemoveFirst();
            var t = dist[r + 1, c + 1, d];
            for (var nd = 0; nd < 4; nd++)
            {
                if (nd == Opposite(d)) continue;
                var cost = nd == d ? t : t + 1;
                tryEnter(r + Dirs[nd].dr, c + Dirs[nd].dc, nd, cost, front: nd == d);
            }
        }
        return best == int.MaxValue ? -1 : best;

        void tryEnter(int r, int c, int d, int turns, bool front)
        {
            if (r < -1 || c < -1 || r > rows || c > cols) return;
            if (r == rB && c == cB)
            {
                best = Math.Min(best, turns);
                return;
            }
            var inside = r >= 0 && c >= 0 && r < rows && c < cols;
            if (inside && occupied[r, c]) return;
            if (dist[r + 1, c + 1, d] <= turns) return;
            dist[r + 1, c + 1, d] = turns;
            if (front) deque.AddFirst((r, c, d));
            else deque.AddLast((r, c, d));
        }
    }

    private static int Opposite(int d) => d switch { 0 => 1, 1 => 0, 2 => 3, _ => 2 };
}
