using Pawpath.Engine;

// Stand-in until the saved game lands (branch savegame): Save and Quit reaches it, nothing is written yet.
public partial class GameController
{
    public void saveLevel() => Log.Warning("Saving the game is not built yet; nothing was saved.");
}
