/// <summary>
/// Plain 0-1 breadth-first search over (place, heading) states on the grid grown by a one-place band:
/// the fewest turns of a straight-segment path between two tiles through empty places.
/// </summary>
public static class ReferencePathFinder
{
    /// <summary>
    /// Opposite headings sit next to each other, 0 with 1 and 2 with 3. Opposite relies on this
    /// order, so change both together.
    /// </summary>
    private static readonly (int dr, int dc)[] Dirs = { (-1, 0), (1, 0), (0, -1), (0, 1) };

    /// <returns>Fewest turns, or -1 when no path exists at all.</returns>
    public static int fewestTurns(bool[,] occupied, int rA, int cA, int rB, int cB)
    {
        var rows = occupied.GetLength(0);
        var cols = occupied.GetLength(1);
        // Extended coordinates: row -1 .. rows, col -1 .. cols.
        var h = rows + 2;
        var w = cols + 2;
        // The heading is part of the state because two paths reaching one place with equal turns
        // can differ in what their next step costs.
        var dist = new int[h, w, 4];
        for (var i = 0; i < h; i++)
        for (var j = 0; j < w; j++)
        for (var d = 0; d < 4; d++) dist[i, j, d] = int.MaxValue;

        var deque = new LinkedList<(int r, int c, int d)>();
        var best = int.MaxValue;
        // The first step in each direction is free, since a path has no heading to turn from
        // before it.
        for (var d = 0; d < 4; d++) tryEnter(rA + Dirs[d].dr, cA + Dirs[d].dc, d, 0, front: true);

        while (deque.Count > 0)
        {
            var (r, c, d) = deque.First!.Value;
            deque.RemoveFirst();
            // A state can be queued more than once; reading dist here gives the lowest count found
            // so far.
            var t = dist[r + 1, c + 1, d];
            for (var nd = 0; nd < 4; nd++)
            {
                if (nd == Opposite(d)) continue;
                var cost = nd == d ? t : t + 1;
                // Going straight costs nothing and goes to the front, a turn costs one and goes to
                // the back. This keeps the deque ordered by turns.
                tryEnter(r + Dirs[nd].dr, c + Dirs[nd].dc, nd, cost, front: nd == d);
            }
        }
        return best == int.MaxValue ? -1 : best;

        void tryEnter(int r, int c, int d, int turns, bool front)
        {
            if (r < -1 || c < -1 || r > rows || c > cols) return;
            // Tested before the occupied check, because the target place holds a tile itself and
            // would be rejected there.
            if (r == rB && c == cB)
            {
                best = Math.Min(best, turns);
                return;
            }
            var inside = r >= 0 && c >= 0 && r < rows && c < cols;
            if (inside && occupied[r, c]) return;
            // Only a strictly better count is queued again, which is what makes the search end.
            if (dist[r + 1, c + 1, d] <= turns) return;
            dist[r + 1, c + 1, d] = turns;
            if (front) deque.AddFirst((r, c, d));
            else deque.AddLast((r, c, d));
        }
    }

    private static int Opposite(int d) => d switch { 0 => 1, 1 => 0, 2 => 3, _ => 2 };

    /// <summary>Why a reported path is not a legal connection, or null when it is.</summary>
    public static string? pathFault(bool[,] occupied, int rA, int cA, int rB, int cB, List<(int dc, int dr)> steps)
    {
        var rows = occupied.GetLength(0);
        var cols = occupied.GetLength(1);
        // Three segments mean two turns, the most a connection may have.
        if (steps.Count is < 1 or > 3) return $"{steps.Count} segments";
        int r = rA, c = cA;
        for (var i = 0; i < steps.Count; i++)
        {
            var (dc, dr) = steps[i];
            // Equal answers mean both parts are zero or neither is: (2, 0) passes, (0, 0) and (1,
            // 1) fail.
            if ((dc == 0) == (dr == 0)) return $"segment {i} is not straight or has no length";
            var len = Math.Abs(dc) + Math.Abs(dr);
            for (var k = 0; k < len; k++)
            {
                r += Math.Sign(dr);
                c += Math.Sign(dc);
                var last = i == steps.Count - 1 && k == len - 1;
                // The final place is meant to hold the target tile, so it skips the occupied check
                // and is compared with the target after the loops.
                if (last) break;
                if (r < -1 || c < -1 || r > rows || c > cols) return $"leaves the band at ({r}, {c})";
                var inside = r >= 0 && c >= 0 && r < rows && c < cols;
                if (inside && occupied[r, c]) return $"runs through the tile at ({r}, {c})";
            }
        }
        return r == rB && c == cB ? null : $"ends at ({r}, {c})";
    }
}
