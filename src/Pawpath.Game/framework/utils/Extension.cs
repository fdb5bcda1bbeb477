using Pawpath.Engine;

namespace Quillmar;

/// <summary>One-line activation and colour helpers; a missing object is ignored.</summary>
public static class Extension
{
    public static void setActiveFalse(this GameObject? go) => go?.SetActive(false);

    public static void setActiveTrue(this GameObject? go) => go?.SetActive(true);

    public static void setActiveAll(this IEnumerable<GameObject?>? objects, bool active)
    {
        if (objects is null) return;
        foreach (var go in objects) go?.SetActive(active);
    }

    /// <summary>Replaces the alpha of a UI graphic or a world sprite, keeping its colour.</summary>
    public static void setAlpha(this Graphic? graphic, float alpha)
    {
        if (graphic is null) return;
        graphic.Color = graphic.Color.WithAlpha(alpha);
    }

    public static Color withAlpha(this Color color, float alpha) => color.WithAlpha(alpha);
}
