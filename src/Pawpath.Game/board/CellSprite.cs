using Pawpath.Engine;

/// <summary>Kind number and picture of one tile kind.</summary>
public class CellSprite
{
    public int id;
    public Sprite? sprite;

    public CellSprite(int id, Sprite? sprite)
    {
        this.id = id;
        this.sprite = sprite;
    }
}
