/*
 * Walks every active object depth first, parent before children, so whatever comes later in the
 * walk lies on top. Draw and Raycast each collect the scene roots into the shared list, walk them
 * and empty it again. World matrices are built on the way down, and drawing carries group opacity
 * along with them. Drawing hands clips to the renderer, while hit-testing keeps its own clip stack
 * and lets later hits replace earlier ones.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Walks the active tree in draw order, for drawing and for pointer hit-tests.</summary>
internal sealed class SceneWalker
{
    private readonly GameHost _engine;
    private readonly List<GameObject> _roots = new();
    private readonly List<RectF> _clipStack = new();

    public SceneWalker(GameHost engine) => _engine = engine;

    public void Draw(IRenderer renderer)
    {
        _engine.Scenes.CollectRootsInDrawOrder(_roots);
        var identity = Matrix3x2.Identity;
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (root.ActiveInHierarchy) DrawNode(renderer, root, in identity, 1f);
        }
        _roots.Clear();
    }

    private static void DrawNode(IRenderer renderer, GameObject node, in Matrix3x2 parentWorld, float parentAlpha)
    {
        // Row-vector order: the local transform applies first, then the parent's.
        var world = node.LocalMatrix * parentWorld;
        var alpha = parentAlpha;
        RectMask? mask = null;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Nested groups multiply: 0.5 inside 0.5 gives 0.25, or 0.5 if the inner group ignores
            // its parents. This pass must finish before any graphic draws, because a group may
            // come after a graphic in the component list.
            if (comps[i] is CanvasGroup g && g.IsLive) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (comps[i] is RectMask m && m.IsLive) mask = m;
        }
        // Leaves before any clip is pushed, and skips the children too.
        if (alpha <= 0.001f) return;
        var ctx = new DrawContext(world, alpha);
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.IsLive || gr.DrawFailed) continue;
            try { gr.Draw(renderer, in ctx); }
            catch (Exception e)
            {
                // One broken widget must not take the frame down; it stops drawing and says so once.
                gr.DrawFailed = true;
                Log.Error($"{gr} failed to draw and is hidden: {e}");
            }
        }
        if (node.ChildCount == 0) return;
        // Pushed after the object's own graphics, so the mask clips only the children. The pop
        // below must match it, or the clip would leak onto siblings.
        if (mask is not null) renderer.PushClip(mask.CanvasRect);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.ActiveInHierarchy) DrawNode(renderer, c, in world, alpha);
        }
        if (mask is not null) renderer.PopClip();
    }

    /// <summary>The topmost hit graphic's object at a canvas point, honouring groups that let the pointer through and clips.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        _engine.Scenes.CollectRootsInDrawOrder(_roots);
        GameObject? hit = null;
        var identity = Matrix3x2.Identity;
        _clipStack.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (root.ActiveInHierarchy) RaycastNode(root, in identity, canvasPoint, ref hit);
        }
        _roots.Clear();
        return hit;
    }

    private void RaycastNode(GameObject node, in Matrix3x2 parentWorld, Vector2 point, ref GameObject? hit)
    {
        var world = node.LocalMatrix * parentWorld;
        var comps = node.Components;
        RectMask? mask = null;
        for (var i = 0; i < comps.Count; i++)
        {
            // Drops the whole subtree, but a hit already found beneath it stands.
            if (comps[i] is CanvasGroup g && g.IsLive && !g.BlocksRaycasts) return;
            if (comps[i] is RectMask m && m.IsLive) mask = m;
        }
        var inClip = true;
        // The rectangles are stored as they are, not intersected, so the point must lie inside
        // each of them.
        for (var i = 0; i < _clipStack.Count; i++)
            if (!_clipStack[i].Contains(point)) { inClip = false; break; }
        if (inClip)
        {
            Vector2? local = null;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.IsLive || !gr.RaycastTarget) continue;
                // Inverted only once a raycast target turns up. A matrix with no inverse, such as
                // zero scale, leaves local null and the object cannot be hit.
                local ??= Matrix3x2.Invert(world, out var inv) ? Vector2.Transform(point, inv) : null;
                // Overwrites any earlier hit, since this object is drawn later; one matching
                // graphic is enough.
                if (local is { } lp && gr.HitTest(lp)) { hit = node; break; }
            }
        }
        if (node.ChildCount == 0) return;
        if (mask is not null) _clipStack.Add(mask.CanvasRect);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.ActiveInHierarchy) RaycastNode(c, in world, point, ref hit);
        }
        if (mask is not null) _clipStack.RemoveAt(_clipStack.Count - 1);
    }
}
