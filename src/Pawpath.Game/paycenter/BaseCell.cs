using Pawpath.Engine;

/// <summary>One scene node and its rectangle.</summary>
public class BaseCell
{
    public GameObject? rectTransform;
    public GameObject? gameObject;
    public GameObject? transform;

    public BaseCell() { }

    public BaseCell(GameObject node) => bind(node);

    protected void bind(GameObject node)
    {
        rectTransform = node;
        gameObject = node;
        transform = node;
    }
}
