/*
 * Groups two mutable values; isEqual compares their contents, while Equals and == still compare
 * references.
 */
namespace Quillmar;

public class Pair<T1, T2>
{
    public T1 value1 = default!;
    public T2 value2 = default!;

    public Pair()
    {
    }

    public Pair(T1 value1, T2 value2)
    {
        this.value1 = value1;
        this.value2 = value2;
    }

    /// <summary>
    /// Null values compare without error, but a null pair throws.
    /// </summary>
    public bool isEqual(Pair<T1, T2> another) =>
        EqualityComparer<T1>.Default.Equals(value1, another.value1) &&
        EqualityComparer<T2>.Default.Equals(value2, another.value2);

    public override string ToString() => $"({value1}, {value2})";
}
