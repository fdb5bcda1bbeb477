/*
 * Checks the ready-made widgets: slider, vertical layout, scroll view, button, textured line,
 * filled image and progress bar. Tests build objects under a UiRig, drive them by pointer or by
 * property, and compare positions and sizes in canvas units, where zero is the centre and y runs
 * up. Many values are settled during a frame, so a step usually stands between a change and its
 * check. MakeList builds the scrolling list shared by the scroll view tests.
 */
using System.Numerics;

namespace Pawpath.Engine.Tests;

[Collection("Engine static state")]
public sealed class WidgetTests
{
    [Fact]
    public void pressing_and_dragging_a_slider_sets_its_value_along_the_width()
    {
        using var rig = new UiRig();
        var go = new GameObject("Slider") { SizeDelta = new Vector2(400, 40) };
        var slider = go.AddComponent<Slider>();
        slider.Max = 10;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        rig.Engine.Step();

        // The slider spans x from -200 to 200, so -100 is (-100 + 200) / 400 = 0.25 of the maximum
        // of 10. At 150 it is 0.875, and 900 clamps to the right end.
        rig.Press(new Vector2(-100, 0));
        Assert.Equal(2.5f, slider.Value, 3);
        rig.MoveTo(new Vector2(150, 0));
        Assert.Equal(8.75f, slider.Value, 3);
        rig.MoveTo(new Vector2(900, 0));
        rig.Release(new Vector2(900, 0));
        Assert.Equal(10f, slider.Value);
        // Releasing where the pointer already stood adds no event, since the value did not change
        // again.
        Assert.Equal(new[] { 2.5f, 8.75f, 10f }, seen);

        // The handle follows the value; the fill reaches it.
        Assert.Equal(200f, slider.Handle!.GameObject.Position.X, 3);
        slider.Value = 5;
        rig.Engine.Step();
        Assert.Equal(0f, slider.Handle.GameObject.Position.X, 3);
        // At 5 of 10 the handle stands in the middle and the fill covers half of the 400 width.
        Assert.Equal(200f, slider.Fill!.GameObject.Size.X, 3);
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
    }

    private static GameObject Child(GameObject parent, string name, float w, float h) =>
        new(name, parent) { SizeDelta = new Vector2(w, h) };

    /// <summary>
    /// Uses the upper edge, YMax, because y runs up. Rounding to two decimals lets the tests
    /// compare the tuples exactly.
    /// </summary>
    private static (float Left, float Top) TopLeft(GameObject go)
    {
        var r = go.LocalRect;
        var p = go.LocalToWorld(new Vector2(r.X, r.YMax));
        return (MathF.Round(p.X, 2), MathF.Round(p.Y, 2));
    }

    [Fact]
    public void vertical_layout_stacks_active_children_and_fits_its_height()
    {
        using var rig = new UiRig();
        var parent = new GameObject("List") { SizeDelta = new Vector2(400, 10) };
        var layout = parent.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        // As the checks show, the padding takes 10 at the left, 20 at the right, 20 at the top and
        // 5 at the bottom.
        layout.Padding = new Padding(10, 20, 20, 5);
        layout.ChildAlignment = LayoutAlignment.Left;
        layout.FitContentHeight = true;
        var a = Child(parent, "A", 100, 100);
        var hidden = Child(parent, "Hidden", 100, 999);
        hidden.SetActive(false);
        var b = Child(parent, "B", 50, 50);
        rig.Engine.Step();

        // 20 + 100 + 10 + 50 + 5 = 185: the inactive child adds neither its height of 999 nor a
        // spacing.
        Assert.Equal(185f, parent.Size.Y);
        var top = parent.LocalRect.YMax;
        Assert.Equal((-190f, top - 20), TopLeft(a));
        // The second child starts below the top padding, A and one spacing: 20 + 100 + 10 = 130.
        Assert.Equal((-190f, top - 130), TopLeft(b));

        layout.ControlChildWidth = true;
        Child(parent, "C", 10, 30);
        rig.Engine.Step();
        // C adds its 30 and one more spacing of 10 to the 185. The controlled width is 400 less
        // the side paddings, 370.
        Assert.Equal(225f, parent.Size.Y);
        Assert.All(new[] { a, b }, c => Assert.Equal(370f, c.Size.X));
        Assert.Equal(-190f, TopLeft(parent.Find("C")!).Left);

        layout.ChildAlignment = LayoutAlignment.Right;
        layout.ControlChildWidth = false;
        // The controlled width had replaced B's own, so its size is put back before alignment is
        // tested. Its right edge then lies at 200 - 20 = 180 and its left one at 130.
        b.SizeDelta = new Vector2(50, 50);
        rig.Engine.Step();
        Assert.Equal(130f, TopLeft(b).Left);
    }

    [Fact]
    public void vertical_layout_can_size_children_to_their_wrapped_text()
    {
        using var rig = new UiRig();
        var parent = new GameObject("List") { SizeDelta = new Vector2(80, 10) };
        var layout = parent.AddComponent<VerticalLayout>();
        layout.ControlChildWidth = layout.UsePreferredHeight = layout.FitContentHeight = true;
        var text = Child(parent, "Text", 10, 10).AddComponent<Text>();
        text.FontSize = 20;
        text.WordWrap = true;
        text.Content = "aaa bbb ccc";
        rig.Engine.Step();
        // The text needs two lines of 20 at this width. The height passes from text to child to
        // parent within one frame, and the shorter content must shrink it again.
        Assert.Equal(40f, parent.Size.Y);
        text.Content = "aaa";
        rig.Engine.Step();
        Assert.Equal(20f, parent.Size.Y);
    }

    /// <summary>
    /// Each item is 100 high in a view of 400, so ten items leave a scroll range of 600. The item
    /// width can be 0 because the layout sets it, and the closing step lets the layout fix the
    /// content height before a test reads it.
    /// </summary>
    private static ScrollView MakeList(UiRig rig, int items)
    {
        var go = new GameObject("Scroll") { SizeDelta = new Vector2(400, 400) };
        var scroll = go.AddComponent<ScrollView>();
        var layout = scroll.Content.AddComponent<VerticalLayout>();
        layout.FitContentHeight = true;
        layout.ControlChildWidth = true;
        for (var i = 0; i < items; i++)
        {
            var item = new GameObject($"Item{i}", scroll.Content) { SizeDelta = new Vector2(0, 100) };
            item.AddComponent<Image>().RaycastTarget = true;
        }
        rig.Engine.Step();
        return scroll;
    }

    [Fact]
    public void scroll_view_wheel_and_drag_stay_inside_the_content()
    {
        using var rig = new UiRig();
        var scroll = MakeList(rig, 10);
        Assert.Equal(new Vector2(0, 600), scroll.ScrollRange);

        // The wheel acts on what lies under the pointer, so the pointer is placed over the view
        // first.
        rig.Input.MoveTo(rig.Screen(Vector2.Zero));
        rig.Input.Scroll(-2);
        rig.Engine.Step();
        // Two notches move 160, so one moves 80, and negative notches go towards the end; the huge
        // second scroll must stop at the range of 600.
        Assert.Equal(160f, scroll.Offset.Y);
        rig.Input.Scroll(-100);
        rig.Engine.Step();
        Assert.Equal(600f, scroll.Offset.Y);
        Assert.Equal(1f, scroll.NormalizedPosition.Y);
        // Scrolled to the end, the last item's bottom meets the viewport's bottom.
        var last = scroll.Content.Find("Item9")!;
        Assert.Equal(-200f, last.LocalToWorld(new Vector2(0, last.LocalRect.Y)).Y, 2);

        scroll.ScrollTo(0.5f);
        Assert.Equal(300f, scroll.Offset.Y);
        rig.Press(Vector2.Zero);
        // The content follows the pointer, so dragging down lowers the offset, and the long second
        // move must stop at 0 instead of going negative.
        rig.MoveTo(new Vector2(0, -50));
        rig.MoveTo(new Vector2(0, -2000));
        rig.Release(new Vector2(0, -2000));
        Assert.Equal(0f, scroll.Offset.Y);

        // Three items of 100 remain, less than the 400 of the view, so the range must fall to 0.
        for (var i = 9; i >= 3; i--) GameObject.Destroy(scroll.Content.Find($"Item{i}"));
        scroll.ScrollTo(1f);
        rig.Engine.Step();
        Assert.Equal(600f, scroll.Offset.Y);
        // The destroyed items are gone at the end of that frame; the next one clamps.
        rig.Engine.Step();
        Assert.Equal(0f, scroll.ScrollRange.Y);
        Assert.Equal(0f, scroll.Offset.Y);
    }

    [Fact]
    public void a_fling_keeps_moving_then_stops_at_the_edge()
    {
        using var rig = new UiRig();
        var scroll = MakeList(rig, 10);
        rig.Press(Vector2.Zero);
        rig.MoveTo(new Vector2(0, 30));
        rig.MoveTo(new Vector2(0, 60));
        rig.Release(new Vector2(0, 60));
        // The later checks are relative to this offset, because the fling has to add to what the
        // drag had already moved.
        var released = scroll.Offset.Y;
        rig.Engine.Step();
        Assert.True(scroll.Offset.Y > released);
        // Ten seconds are ample for the fling to die out; the velocity must then be exactly zero,
        // not just small.
        rig.Engine.RunFrames(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.Offset.Y, released, 600f);
    }

    [Fact]
    public void a_button_inside_a_scroll_view_clicks_without_a_drag()
    {
        using var rig = new UiRig();
        var scroll = MakeList(rig, 10);
        var clicks = 0;
        scroll.Content.Find("Item0")!.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Item0 fills the top 100 units of the view, y from 100 to 200, so 150 is its middle.
        rig.Click(new Vector2(0, 150));
        Assert.Equal(1, clicks);
        rig.Press(new Vector2(0, 150));
        // The 40 unit move turns the press into a drag. The release comes back to the starting
        // point, so only the drag, not the position, can explain the missing click.
        rig.MoveTo(new Vector2(0, 190));
        rig.Release(new Vector2(0, 150));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void line_texture_repeats_along_its_length_and_runs_with_scroll_speed()
    {
        using var rig = new UiRig();
        var line = new GameObject("Line").AddComponent<LineGraphic>();
        line.Start = Vector2.Zero;
        line.End = new Vector2(0, 200);
        line.Width = 10;
        line.TextureScale = new Vector2(50, 1);
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        line.ComputeQuad(corners, uvs);
        // The line runs straight up, so its width of 10 puts the corners 5 to either side, going
        // up the right edge and down the left.
        Assert.Equal(new[] { new Vector2(5, 0), new Vector2(5, 200), new Vector2(-5, 200), new Vector2(-5, 0) }, corners.ToArray());
        // One repeat covers 50 units, so a length of 200 gives 4 repeats along u.
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(4, 1), new Vector2(4, 0), new Vector2(0, 0) }, uvs.ToArray());

        line.ScrollSpeed = 1;
        rig.Engine.RunFrames(15, 1f / 60f);
        line.ComputeQuad(corners, uvs);
        // 0.25 s at speed 1 moves u back by a quarter, wrapped to 0.75. Both ends shift alike, so
        // the line still shows 4 repeats.
        Assert.Equal(0.75f, uvs[0].X, 3);
        Assert.Equal(4.75f, uvs[1].X, 3);
        // Hits count up to half the width, 5, from the centre line.
        Assert.True(line.HitTest(new Vector2(4, 100)));
        Assert.False(line.HitTest(new Vector2(6, 100)));
    }

    /// <summary>
    /// Columns are method, origin, the expected rectangle and the expected texture part. Filling a
    /// quarter from the bottom keeps the lowest 25 units of the rectangle, which show v from 0.75
    /// to 1; filling from the top keeps v from 0 to 0.25.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0, 0, 25, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 75, 0, 25, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0, 0, 100, 25, 0, 0.75f, 1, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0, 75, 100, 25, 0, 0, 1, 0.25f)]
    public void a_bar_fill_shows_the_matching_part_of_the_picture(FillMethod method, FillOrigin origin,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        // Texture v runs down, so the bottom of the rectangle is the end of the picture.
        var (rect, uv) = Image.FilledPart(new RectF(0, 0, 100, 100), new RectF(0, 0, 1, 1), method, origin, 0.25f);
        Assert.Equal(new RectF(x, y, w, h), rect);
        Assert.Equal(new RectF(u, v, uw, vh), uv);
    }

    [Fact]
    public void images_draw_by_fill_and_the_progress_bar_follows_its_value()
    {
        using var rig = new UiRig();
        var go = new GameObject("Radial") { SizeDelta = new Vector2(100, 100) };
        var image = go.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.5f;
        rig.Engine.Step();
        // Half a square from the top, clockwise: cut at two corners into three triangles.
        Assert.Equal(3, rig.Backend.Renderer.DrawCount);
        image.FillAmount = 0;
        rig.Engine.Step();
        // An empty fill must draw nothing at all, not a shape of zero size.
        Assert.Equal(0, rig.Backend.Renderer.DrawCount);
        // Removed before the bar is built, so the radial image plays no part in the second half.
        GameObject.Destroy(go);

        var bar = new GameObject("Bar") { SizeDelta = new Vector2(300, 40) }.AddComponent<ProgressBar>();
        bar.Value = 0.5f;
        rig.Engine.Step();
        Assert.Equal(150f, bar.Fill.GameObject.Size.X, 3);
        // Half of the bar's height of 40, so the fill has fully rounded ends.
        Assert.Equal(20f, bar.Fill.CornerRadius);
        bar.Value = 0;
        // The setter hides the fill at once; no step runs before this check.
        Assert.False(bar.Fill.GameObject.ActiveSelf);
    }
}
