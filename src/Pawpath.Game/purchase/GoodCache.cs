/// <summary>The good being bought, remembered across the payment as one packed int.</summary>
public class GoodCache
{
    public GoodKind goodKind;
    public int enumTypeIndex;
    public int index;

    public GoodCache()
    {
    }

    public GoodCache(GoodKind goodKind, int enumTypeIndex = 0, int index = 0)
    {
        this.goodKind = goodKind;
        this.enumTypeIndex = enumTypeIndex;
        this.index = index;
    }

    // goodKind and index hold 0-99 each; larger values run into the next field.
    public int serialize() => enumTypeIndex * 10000 + index * 100 + (int)goodKind;

    public GoodCache deserialize(int data)
    {
        enumTypeIndex = data / 10000;
        index = data % 10000 / 100;
        goodKind = (GoodKind)(data % 100);
        return this;
    }
}
