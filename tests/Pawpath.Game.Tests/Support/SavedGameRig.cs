using System.Numerics;
using Pawpath.Engine;

/// <summary>Helpers for the saved game: the continuation dialog, board snapshots and saves written by hand.</summary>
public static class SavedGameRig
{
    public static Dialog? openDialog()
    {
        var canvas = CanvasGlobal.instance;
        if (canvas is null || !canvas.GOCache.TryGetValue(CanvasGlobal.ID_DIALOG_TWO_BUTTON, out var go)) return null;
        return go.IsAlive() && go.ActiveInHierarchy ? go.GetComponent<Dialog>() : null;
    }

    /// <summary>A real press and release on the dialog button with this label, then the dialog's close.</summary>
    public static void answer(GameHost engine, string label)
    {
        var dialog = openDialog() ?? throw new InvalidOperationException("no continuation dialog is open");
        var text = dialog.textButtonRight!.Content == label ? dialog.textButtonRight : dialog.textButtonLeft!;
        Assert.Equal(label, text.Content);
        var button = text.GameObject.Parent!;
        var screen = engine.Viewport.ToScreen(button.LocalToWorld(Vector2.Zero));
        var input = ((HeadlessBackend)engine.Backend).Input;
        input.PressAt(screen);
        engine.Step();
        input.ReleaseAt(screen);
        engine.Step();
        // Close animation, then the board's fade-in.
        engine.Advance(1.2f);
    }

    public static char nameOf(Cell cell) => cell.cellId == GameController.ROCKET_CELL_ID ? 'R' : (char)('0' + cell.cellId);

    public static string[] rows(GameController gc) => BoardText.rowsOf(gc, nameOf);

    /// <summary>A valid level-1 save: kinds 1 to 15 twice each in board order, no holes.</summary>
    public static LevelSerializable validLevel1()
    {
        var list = new List<CellSerializable?>();
        for (var i = 0; i < 30; i++) list.Add(new CellSerializable { spriteId = i / 2 + 1 });
        return new LevelSerializable { level = 1, shrinkDirection = 0, score = 60, timeLeft = 80.5f, skindId = 1, listCell = list };
    }
}
