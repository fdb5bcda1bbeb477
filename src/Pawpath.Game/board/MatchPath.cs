using System.Numerics;

/// <summary>A connecting path of one to three (column step, row step) segments, kept off the heap.</summary>
public struct MatchPath
{
    public int count, c1, r1, c2, r2, c3, r3;

    public bool set(int c1, int r1)
    {
        count = 1;
        this.c1 = c1;
        this.r1 = r1;
        return true;
    }

    public bool set(int c1, int r1, int c2, int r2)
    {
        set(c1, r1);
        count = 2;
        this.c2 = c2;
        this.r2 = r2;
        return true;
    }

    public bool set(int c1, int r1, int c2, int r2, int c3, int r3)
    {
        set(c1, r1, c2, r2);
        count = 3;
        this.c3 = c3;
        this.r3 = r3;
        return true;
    }
}
