/*
 * Checks how the layout components size, scale and place objects for different window shapes. A
 * test opens a window or keeps the one it starts with, builds an object, attaches the component
 * through the add helper and compares the resulting transform with numbers worked out from the
 * window ratio. Resizes are made by writing the new size to the backend window, and the components
 * react during the following engine step. The expected numbers rest on a 1080 x 1920 portrait
 * design, whose ratio is 0.5625.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// StartupTests carries the same collection name, so xUnit does not run the two classes in
/// parallel. That matters because static values such as UIWidthScaler.CanvasSizeDeltaX are shared
/// by the whole process.
/// </summary>
[Collection("Game static state")]
public sealed class LayoutComponentTests : GameTestBase
{
    /// <summary>
    /// The 2:1 shape makes height the limiting side on a portrait canvas, while the 1:4 shape of
    /// TALL makes width the limiting side.
    /// </summary>
    private static readonly Sprite WIDE = new(new Texture("wide", 200, 100, null), "wide");
    private static readonly Sprite TALL = new(new Texture("tall", 100, 400, null), "tall");

    /// <summary>
    /// Deactivates the object before adding the component, so that setup has filled in the fields
    /// by the time activation starts it. Configuring after activation would let the component's
    /// first pass run on default values; the aspect ratio tests read that first pass without
    /// stepping the engine.
    /// </summary>
    private T add<T>(GameObject go, Action<T>? setup = null) where T : Component, new()
    {
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The default size equals the portrait design, so a scaler's result can be read directly as a
    /// factor of it.
    /// </summary>
    private static GameObject element(float w = 1080, float h = 1920)
    {
        var go = new GameObject("Element");
        go.SizeDelta = new Vector2(w, h);
        return go;
    }

    [Fact]
    public void the_width_scaler_shrinks_on_a_narrow_screen_and_keeps_the_height_then_stops()
    {
        openWindow(1080, 2340);
        var go = element();
        var scaler = add<UIWidthScaler>(go, s => s.keepActualSizeY = true);
        engine.Step();

        // The window ratio is 1080 / 2340 = 0.4615, and 0.4615 / 0.5625 = 0.8205. The height is
        // divided by that scale, 1920 / 0.8205 = 2340, so the scaled element still covers 1920
        // units.
        Assert.Equal(0.8205f, go.LocalScale.X, 4);
        Assert.Equal(go.LocalScale.X, go.LocalScale.Z);
        Assert.Equal(1080f, go.SizeDelta.X);
        Assert.Equal(2340f, go.SizeDelta.Y, 1);
        Assert.False(scaler.Enabled);
    }

    [Fact]
    public void the_width_scaler_widens_on_a_tablet_and_follows_a_resize_from_the_designed_size()
    {
        openWindow(1536, 2048);
        var go = element();
        add<UIWidthScaler>(go, s => s.keepActualSizeX = true);
        engine.Step();
        Assert.Equal(Vector3.One, go.LocalScale);
        // The ratio 0.75 is 1.3333 times the design ratio, so the width grows to 1080 x 1.3333 =
        // 1440 while the scale stays at one.
        Assert.Equal(1440f, go.SizeDelta.X, 1);
        Assert.Equal(1440f, UIWidthScaler.CanvasSizeDeltaX, 1);

        backend.Window.Width = 1080;
        backend.Window.Height = 2340;
        engine.Step();
        // The width returns to 1080 rather than staying at 1440, which shows that a resize is
        // worked out from the size the element started with and does not build on the previous
        // result.
        Assert.Equal(0.8205f, go.LocalScale.X, 4);
        Assert.Equal(new Vector2(1080, 1920), go.SizeDelta);
    }

    [Theory]
    [InlineData(1080, 2340, 4680f, 2340f)]
    [InlineData(1536, 2048, 3840f, 1920f)]
    [InlineData(2400, 1000, 4608f, 2304f)] // a wide window shows the portrait design widened
    public void the_fitter_covers_the_visible_canvas_a_frame_later(int w, int h, float width, float height)
    {
        // The picture is enlarged at its own 2:1 ratio until both sides cover the canvas. At 1080
        // x 2340 the height decides, giving 4680 x 2340; at 2400 x 1000 the visible canvas is 4608
        // x 1920, so the width decides and the height becomes 2304.
        openWindow(w, h);
        var go = element(10, 10);
        var image = go.AddComponent<Image>();
        image.Sprite = WIDE;
        add<ImageSizeFitter>(go);
        engine.Step();
        // The default fit is delayed, so the first step must leave the size alone and only the
        // second one changes it.
        Assert.Equal(new Vector2(10, 10), go.SizeDelta);
        engine.Step();

        Assert.Equal(width, go.SizeDelta.X, 0);
        Assert.Equal(height, go.SizeDelta.Y, 0);
        var visible = engine.Viewport.VisibleCanvas;
        Assert.True(go.SizeDelta.X >= visible.Width - 0.5f && go.SizeDelta.Y >= visible.Height - 0.5f);
    }

    [Fact]
    public void the_fitter_without_delay_fits_a_tall_picture_at_start_and_on_resize()
    {
        openWindow(1080, 2340);
        var go = element(10, 10);
        go.AddComponent<Image>().Sprite = TALL;
        add<ImageSizeFitter>(go, f => f.fitDelayed = false);
        engine.Step();
        // Width decides for the 1:4 picture: 1080 wide gives 4320 high, which is more than the
        // 2340 visible.
        Assert.Equal(new Vector2(1080, 4320), go.SizeDelta);

        backend.Window.Width = 2000;
        backend.Window.Height = 1000;
        engine.Step();
        // 1920 x 1080 canvas minimum height, widened to the window: 3840 x 1920 visible.
        Assert.Equal(3840f, go.SizeDelta.X, 0);
        Assert.Equal(15360f, go.SizeDelta.Y, 0);
    }

    /// <summary>
    /// Builds new entries on each call, because a test may edit them in place. The entries run from
    /// the larger ratio to the smaller.
    /// </summary>
    private static List<RatioToImage> steps() => new()
    {
        new RatioToImage(0.75f, 2f, new Vector3(100, 0, 0), TALL),
        new RatioToImage(0.5f, 1f, Vector3.Zero, WIDE),
    };

    [Theory]
    [InlineData(1080, 2340, 0.8462f, -15.38f, "wide")] // below the first step: extrapolated
    [InlineData(1080, 1920, 1.25f, 25f, "wide")]
    [InlineData(1280, 1920, 1.6667f, 66.67f, "tall")]
    [InlineData(1536, 2048, 2f, 100f, "tall")]
    public void aspect_ratio_steps_are_interpolated_by_the_screen_ratio(int w, int h, float scale, float x, string sprite)
    {
        // Position along the steps is (ratio - 0.5) / 0.25. A ratio of 0.5625 gives 0.25, hence
        // scale 1.25 and x 25; 0.4615 gives -0.1538, hence 0.8462 and -15.38. The sprite cannot be
        // blended, and in these cases it comes from the step with the nearer ratio.
        openWindow(w, h);
        var go = new GameObject("Logo");
        var image = go.AddComponent<Image>();
        var behaviour = add<AspectRatioBehavior>(go, b =>
        {
            b.ratios = steps();
            b.updateSprites = true;
            b.image = image;
        });

        // No engine step comes first, so these values must already be applied when the object is
        // activated.
        Assert.Equal((float)w / h, behaviour.currRatio, 4);
        Assert.Equal(scale, go.LocalScale.X, 3);
        Assert.Equal(x, go.LocalPosition.X, 1);
        Assert.Equal(sprite, image.Sprite?.Name);
    }

    [Fact]
    public void aspect_ratio_behaviour_follows_resizes_and_list_changes()
    {
        openWindow(1080, 1920);
        var go = new GameObject("Logo");
        var image = go.AddComponent<Image>();
        var behaviour = add<AspectRatioBehavior>(go, b => { b.ratios = steps(); b.image = image; });
        engine.Step();
        Assert.Equal(1.25f, go.LocalScale.X, 3);
        // The sprite stays null because updateSprites was not switched on, although scale and
        // position are applied.
        Assert.Null(image.Sprite);

        backend.Window.Width = 1536;
        backend.Window.Height = 2048;
        engine.Step();
        Assert.Equal(2f, go.LocalScale.X, 3);

        // The entry is edited in place with no resize, so the component has to notice the changed
        // value by itself on the next step. The window ratio is exactly 0.75, so the result is
        // this entry's scale, unblended.
        behaviour.ratios[0].lScale = 3f;
        behaviour.updateSprites = true;
        engine.Step();
        Assert.Equal(3f, go.LocalScale.X, 3);
        Assert.Equal("tall", image.Sprite?.Name);
    }

    [Fact]
    public void single_and_equal_ratio_steps_use_the_first_entry()
    {
        var a = new RatioToImage(0.5f, 1f, Vector3.Zero, WIDE);
        var b = new RatioToImage(0.5f, 4f, new Vector3(9, 9, 9), TALL);
        // Equal ratios leave no distance to interpolate over, so the first argument is returned
        // whatever the requested ratio is.
        var same = AspectRatioBehavior.RLerp(a, b, 0.9f);
        Assert.True(same.IsEqual(a));

        var shortForm = new RatioToImage(0.6f, TALL);
        // The short constructor defaults both scale and position to one, so the position is not
        // zero.
        Assert.Equal((1f, Vector3.One), (shortForm.lScale, shortForm.lPosition));
        Assert.True(new RatioToImage(shortForm).IsEqual(shortForm));
        Assert.False(new RatioToImage(0.6f, WIDE).IsEqual(shortForm));

        openWindow(1536, 2048);
        var go = new GameObject("One");
        // With a single entry nothing is interpolated: its values apply as they are, even though
        // the window ratio is 0.75 and the entry's is 0.5.
        add<AspectRatioBehavior>(go, bh => bh.ratios = new List<RatioToImage> { b });
        Assert.Equal(new Vector3(9, 9, 9), go.LocalPosition);
        Assert.Equal(4f, go.LocalScale.X);
    }

    [Fact]
    public void the_horizontal_camera_keeps_its_width_on_every_window()
    {
        var layer = new GameObject("World");
        var camera = add<HorizontalCamera>(layer);
        // The half width is fixed at 5 units, so the half height is 5 divided by the aspect. The
        // field of view follows the same rule, with a horizontal angle of 60 degrees.
        Assert.Equal(5f / 0.5625f, camera.orthographicSize, 3);
        Assert.Equal(2f * MathF.Atan(MathF.Tan(MathF.PI / 6f) / 0.5625f) * 180f / MathF.PI, camera.fieldOfView, 2);
        Assert.Equal(91.53f, camera.fieldOfView, 1);
        // The view is 10 units wide, so one unit covers 1080 / 10 = 108 canvas units; on the
        // tablet window below it is 1440 / 10 = 144.
        Assert.Equal(108f, layer.LocalScale.X, 3);

        backend.Window.Width = 1536;
        backend.Window.Height = 2048;
        engine.Step();
        Assert.Equal(0.75f, camera.lastAspect, 4);
        Assert.Equal(144f, layer.LocalScale.X, 3);
        Assert.Equal(10f, camera.viewRect.Width, 3);
        Assert.Equal(engine.Viewport.VisibleCanvas.Width, camera.viewRect.Width * layer.LocalScale.X, 1);
    }

    [Theory]
    [InlineData(AnchorDirection.Left, -670f, 30f)]
    [InlineData(AnchorDirection.Right, 670f, 30f)]
    [InlineData(AnchorDirection.Up, 20f, 910f)]
    [InlineData(AnchorDirection.Down, 20f, -910f)]
    [InlineData(AnchorDirection.None, 20f, 30f)]
    public void anchors_pin_to_the_visible_canvas_edge(AnchorDirection direction, float x, float y)
    {
        // The visible canvas is 1440 x 1920 around a centred origin, so its edges lie at 720 and
        // 960. The offset of 50 points inwards, giving 670 and 910, and the other axis and the
        // depth keep their starting values.
        openWindow(1536, 2048);
        var go = new GameObject("Cloud");
        go.LocalPosition = new Vector3(20, 30, 2);
        add<AnchorNonCanvas>(go, a => { a.anchorDirection = direction; a.anchorOffset = 50; });
        engine.Step();
        Assert.Equal(x, go.Position.X, 3);
        Assert.Equal(y, go.Position.Y, 3);
        Assert.Equal(2f, go.Position.Z);
    }

    [Fact]
    public void anchors_to_a_camera_layer_use_its_units_and_follow_a_resize()
    {
        var layer = new GameObject("World");
        add<HorizontalCamera>(layer);
        var go = new GameObject("Tree", layer);
        go.LocalPosition = new Vector3(0, 2, 0);
        add<AnchorNonCanvas>(go, a =>
        {
            a.targetCamera = layer.GetComponent<HorizontalCamera>();
            a.anchorDirection = AnchorDirection.Right;
            a.anchorOffset = 1;
        });
        engine.Step();
        // The right edge is 5 units out and the offset takes off 1, leaving 4. In canvas units
        // that is 4 x 108 = 432, and 4 x 144 = 576 after the resize.
        Assert.Equal(4f, go.LocalPosition.X, 3);
        Assert.Equal(2f, go.LocalPosition.Y, 3);
        Assert.Equal(432f, go.Position.X, 1);

        backend.Window.Width = 1536;
        backend.Window.Height = 2048;
        engine.Step();
        Assert.Equal(4f, go.LocalPosition.X, 3);
        Assert.Equal(576f, go.Position.X, 1);

        var up = new GameObject("Sun", layer);
        add<AnchorNonCanvas>(up, a =>
        {
            a.targetCamera = layer.GetComponent<HorizontalCamera>();
            a.anchorDirection = AnchorDirection.Up;
        });
        engine.Step();
        Assert.Equal(5f / 0.75f, up.LocalPosition.Y, 3);
    }

    [Fact]
    public void the_spinner_turns_clockwise_at_its_speed()
    {
        var go = new GameObject("Spinner");
        var spinner = add<ImageSpiner>(go);
        Assert.Equal(-200f, spinner.speed);
        engine.Advance(1f);
        // A negative speed means clockwise, in degrees per second, and the angle is not wrapped.
        // The second part adds 90 x 0.5 = 45 to -200, giving -155.
        Assert.Equal(-200f, go.LocalRotation, 1);

        spinner.speed = 90f;
        engine.Advance(0.5f);
        Assert.Equal(-155f, go.LocalRotation, 1);
    }
}
