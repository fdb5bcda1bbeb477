// Carried by event records; the values are fixed by the records that carry it.

public enum AdAction
{
    Show = 0,
    Hide = 1,
}
