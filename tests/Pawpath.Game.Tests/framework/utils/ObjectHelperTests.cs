/*
 * Checks the extension methods that switch GameObjects on and off, replace one part of a colour,
 * scale, position or size, and destroy children. Each test starts its own engine before it makes
 * an object, and the using declaration disposes that engine when the test ends. Comparisons mostly
 * take the whole vector or colour, so a helper that disturbs a neighbouring component fails as
 * well. The child-clearing test also needs an engine step before it reads the order that
 * DestroyRecorder wrote down.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Game.Tests.Utils;

[Collection(UtilsCollection.Name)]
public class ObjectHelperTests
{
    [Fact]
    public void activation_helpers_switch_objects_and_ignore_missing_ones()
    {
        using var engine = TestEngine.Start();
        var a = new GameObject("a");
        var b = new GameObject("b");

        a.setActiveFalse();
        Assert.False(a.ActiveSelf);
        a.setActiveTrue();
        Assert.True(a.ActiveSelf);

        // The null must be skipped rather than end the loop: b stands after it and still has to be
        // switched off.
        new GameObject?[] { a, null, b }.setActiveAll(false);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        ((GameObject?)null).setActiveTrue();
    }

    [Fact]
    public void set_alpha_keeps_the_colour()
    {
        using var engine = TestEngine.Start();
        var g = new GameObject("g").AddComponent<PlainGraphic>();
        g.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        g.setAlpha(0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), g.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), Color.Red.withAlpha(0.5f));
    }

    [Theory]
    [InlineData("scaleX", 1f, 2f, 3f, 9f, 2f, 3f)]
    [InlineData("scaleY", 1f, 2f, 3f, 1f, 9f, 3f)]
    [InlineData("scaleZ", 1f, 2f, 3f, 1f, 2f, 9f)]
    public void scale_setters_replace_one_component(string which, float x, float y, float z, float ex, float ey, float ez)
    {
        using var engine = TestEngine.Start();
        var go = new GameObject("t") { LocalScale = new Vector3(x, y, z) };
        switch (which)
        {
            case "scaleX": go.setScaleX(9f); break;
            case "scaleY": go.setScaleY(9f); break;
            // A name other than scaleX or scaleY lands here, so a mistyped row would test
            // setScaleZ.
            default: go.setScaleZ(9f); break;
        }
        Assert.Equal(new Vector3(ex, ey, ez), go.LocalScale);
    }

    [Fact]
    public void position_and_size_setters_replace_one_component()
    {
        using var engine = TestEngine.Start();
        // The parent's offset keeps local and world positions apart. At local X 4 the child is at
        // world X 104, and a setPositionX that wrote 300 as the local value would end at world X
        // 400.
        var parent = new GameObject("parent") { LocalPosition = new Vector3(100, 50, 0) };
        var go = new GameObject("t", parent) { LocalPosition = new Vector3(1, 2, 3), SizeDelta = new Vector2(10, 20) };

        go.setLocalPositionX(7);
        Assert.Equal(new Vector3(7, 2, 3), go.LocalPosition);
        go.setLocalPositionY(8);
        Assert.Equal(new Vector3(7, 8, 3), go.LocalPosition);
        go.setLocalPositionXY(4, 5);
        Assert.Equal(new Vector3(4, 5, 3), go.LocalPosition);

        var worldY = go.Position.Y;
        go.setPositionX(300);
        Assert.Equal(300, go.Position.X, 3);
        Assert.Equal(worldY, go.Position.Y, 3);

        go.setSizeDeltaX(30);
        Assert.Equal(new Vector2(30, 20), go.SizeDelta);
    }

    [Fact]
    public void clear_all_children_destroys_every_child_last_first()
    {
        using var engine = TestEngine.Start();
        var parent = new GameObject("parent");
        var order = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var child = new GameObject($"c{i}", parent);
            // The three recorders share one list, so the names line up in the order of destruction
            // across the children.
            child.AddComponent<DestroyRecorder>().order = order;
        }

        parent.clearAllChildren();
        engine.Step();

        Assert.Equal(0, parent.ChildCount);
        Assert.Equal(new[] { "c2", "c1", "c0" }, order);
        Assert.True(parent.IsAlive());
    }

    private sealed class DestroyRecorder : Component
    {
        public List<string> order = new();
        protected override void OnDestroy() => order.Add(GameObject.Name);
    }
}
