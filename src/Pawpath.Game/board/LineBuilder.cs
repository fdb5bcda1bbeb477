using System.Collections;
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>Draws the path of a matched pair as segments between tile centres.</summary>
public class LineBuilder : Component, ILineBuilder
{
    public ObjectPoolerInactive? linePooler;

    /// <summary>A builder with its segment pool under <paramref name="parent"/>; place it above the board so lines draw over the tiles.</summary>
    public static LineBuilder create(GameObject parent, int poolSize = 6)
    {
        var go = new GameObject("LineBuilder", parent);
        go.Stretch();
        var pooler = new GameObject("LinePooler", go);
        pooler.Stretch();
        pooler.SetActive(false);
        var pool = pooler.AddComponent<ObjectPoolerInactive>();
        pool.templateObject = MatchingLine.template;
        pool.initSize = poolSize;
        pooler.SetActive(true);
        var builder = go.AddComponent<LineBuilder>();
        builder.linePooler = pool;
        return builder;
    }

    public void build(int row, int col, LineBuildingOption? option, List<PairInt> path)
    {
        if (linePooler is null) return;
        var board = GameController.instance?.boardTransform;
        var p = boardPointToWorld(board, row, col);
        foreach (var step in path)
        {
            var line = linePooler.pullCastedObject<MatchingLine>();
            col += step.value1;
            row += step.value2;
            var q = boardPointToWorld(board, row, col);
            if (line is null) { p = q; continue; }
            line.show(p, q);
            if (option is not null && option.recycleManually) option.listLine.Add(line.GameObject);
            else StartRoutine(recycleLater(line));
            p = q;
        }
    }

    public void recycle(MatchingLine line)
    {
        linePooler?.pushObject(line.GameObject);
    }

    /// <summary>For owners holding the segments' objects, as <see cref="LineBuildingOption.listLine"/> does.</summary>
    public void recycle(GameObject lineObject)
    {
        if (lineObject.GetComponent<MatchingLine>() is { } line) recycle(line);
    }

    private IEnumerator recycleLater(MatchingLine line)
    {
        yield return GameController.instance?.waitBeforeDestroying ?? new WaitForSeconds(GameController.DELAY_BEFORE_DESTROYING);
        recycle(line);
    }

    /// <summary>A tile centre in world space; places outside the grid (the band) follow the same spacing.</summary>
    public static Vector2 boardPointToWorld(GameObject? board, int row, int col)
    {
        var local = Cell.gridPosition(row, col);
        var l2 = new Vector2(local.X, local.Y);
        return board is null ? l2 : board.LocalToWorld(l2);
    }
}
