/*
 * Checks the timing, path and clean-up of the items that CurveTransitionDriver launches from one
 * point to another. The recording helper hooks the spawn callback and fly supplies the completion
 * callback, so the two lists fill with engine times while a test advances the engine. Those times,
 * and an item's position at chosen moments, are compared with calculated values. The first item
 * launches inside the call to fly, so it can be read before time moves on.
 */
using System.Numerics;
using Pawpath.Engine;

[Collection("Game static state")]
public sealed class CurveTransitionTests : GameTestBase
{
    private const float FRAME = 1 / 60f;
    private static readonly Vector3 FROM = new(-200, 100, 0);
    private static readonly Vector3 TO = new(250, -300, 0);

    private readonly CurveTransitionDriver driver;
    private readonly List<(ItemCurveTransition item, double at)> spawned = new();
    private readonly List<double> completions = new();

    /// <summary>
    /// The seed must match the SharedRandom(7) that the draw-order test replays. It also fixes the
    /// angle and bow in the rocket test.
    /// </summary>
    public CurveTransitionTests() : base(seed: 7)
    {
        driver = CurveTransitionDriver.create(new GameObject("Fx"));
    }

    private double now => engine.Time.RealtimeAsDouble;

    /// <summary>
    /// Changes and returns the option it is given, replacing a spawn callback already set there.
    /// </summary>
    private TransitionOption recording(TransitionOption option)
    {
        option.onItemSpawnedCallback = item => spawned.Add((item, now));
        return option;
    }

    private void fly(TransitionOption? option) => driver.instantiateTransition(FROM, TO, option, () => completions.Add(now));

    private static void assertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void default_flight_goes_straight_with_the_in_sine_ease_and_vanishes_a_tenth_after_arriving()
    {
        fly(recording(new TransitionOption()));
        var item = Assert.Single(spawned).item;
        assertNear(FROM, item.GameObject.Position);

        engine.Advance(0.5f);
        // The default flight lasts 1 s, so this is half way in time but only 1 - cos(45°) = 0.293
        // of the distance, at about (-68, -17).
        var eased = 1 - MathF.Cos(0.5f * MathF.PI / 2);
        assertNear(FROM + (TO - FROM) * eased, item.GameObject.Position);
        Assert.Equal(0f, item.GameObject.LocalRotation);
        Assert.Equal(Vector3.Zero, item.jumpLayer!.LocalPosition);

        engine.Advance(0.5f);
        assertNear(TO, item.GameObject.Position);
        Assert.Equal(1.0, Assert.Single(completions), 3);

        // Arrival was at 1.0 s. The item is looked at 0.05 s and 0.15 s later, on either side of
        // its 0.1 s destroy delay.
        engine.Advance(0.05f);
        Assert.True(item.GameObject.IsAlive());
        engine.Advance(0.1f);
        Assert.False(item.GameObject.IsAlive());
    }

    [Theory]
    [InlineData(1, 0.05f, 0.8f)]
    [InlineData(3, 0.05f, 0.8f)]
    [InlineData(4, 0.1f, 0.5f)]
    public void items_launch_a_spawn_interval_apart_and_completion_fires_once_when_the_last_arrives(int count, float interval, float duration)
    {
        var sounds = 0;
        var option = recording(new TransitionOption { spawnCount = count, spawnInterval = interval, duration = duration, playSoundCallback = () => sounds++ });
        fly(option);
        // The last item leaves after count - 1 intervals. For 4 items, 0.1 s apart and 0.5 s in
        // flight, that is 0.3 s, and completion falls at 0.8 s. The extra half second would expose
        // a second callback.
        engine.Advance((count - 1) * interval + duration + 0.5f);

        Assert.Equal(1, sounds);
        Assert.Equal(count, spawned.Count);
        for (var i = 0; i < count; i++) Assert.Equal(i * interval, spawned[i].at, 3);
        Assert.Equal((count - 1) * interval + duration, Assert.Single(completions), 3);
    }

    [Fact]
    public void a_board_rocket_bows_out_sideways_and_lands_on_its_target_after_0_8_s()
    {
        var option = recording(new TransitionOption { duration = 0.8f, radiusMultiply = 1, destroyDelay = 0.3f });
        fly(option);
        var item = Assert.Single(spawned).item;

        engine.Advance(0.4f);
        var jump = item.jumpLayer!.LocalPosition.Y;
        // The swing peaks half way through the flight, at the radius times a random bow between
        // 0.5 and 1.
        Assert.InRange(jump, 0.5f * driver.fxRadius - 0.01f, driver.fxRadius + 0.01f);
        // The picture is off the straight line from start to end.
        var icon = item.iconLayer!.Position;
        var dir = Vector2.Normalize(new Vector2(TO.X - FROM.X, TO.Y - FROM.Y));
        var rel = new Vector2(icon.X - FROM.X, icon.Y - FROM.Y);
        // The cross product with a unit vector gives the distance from the straight line. The
        // item's random angle turns the swing, so this can be less than the jump; the fixed seed
        // keeps it repeatable.
        Assert.True(MathF.Abs(rel.X * dir.Y - rel.Y * dir.X) > 0.4f * driver.fxRadius);

        engine.Advance(0.4f);
        Assert.Equal(0.8, Assert.Single(completions), 3);
        assertNear(TO, item.GameObject.Position);
        Assert.Equal(0f, item.jumpLayer.LocalPosition.Y, 2);
        engine.Advance(0.35f);
        Assert.False(item.GameObject.IsAlive());
    }

    [Fact]
    public void each_item_draws_its_angle_then_its_bow_from_the_shared_random_source_in_launch_order()
    {
        var option = recording(new TransitionOption { spawnCount = 3, spawnInterval = 0.05f, duration = 0.8f, radiusMultiply = 0.5f });
        fly(option);
        engine.Advance(0.1f + 0.4f);

        var expected = new SharedRandom(7);
        var bows = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            // Range moves the generator on, so the two draws must stay in this order. One extra
            // draw in the launch code would shift the later values.
            Assert.Equal(expected.Range(0f, 360f), spawned[i].item.GameObject.LocalRotation, 3);
            bows.Add(expected.Range(0.5f, 1f));
        }
        // The last item is at half its flight, where the swing peaks.
        Assert.Equal(0.5f * driver.fxRadius * bows[2], spawned[2].item.jumpLayer!.LocalPosition.Y, 1);
    }

    [Fact]
    public void no_items_means_no_completion_and_a_destroyed_driver_launches_nothing_more()
    {
        var sounds = 0;
        fly(recording(new TransitionOption { spawnCount = 0, playSoundCallback = () => sounds++ }));
        engine.Advance(1.5f);
        Assert.Equal(1, sounds);
        Assert.Empty(spawned);
        Assert.Empty(completions);

        fly(recording(new TransitionOption { spawnCount = 3, spawnInterval = 0.2f }));
        Assert.Single(spawned);
        // One item is in flight and two are due at 0.2 s and 0.4 s. With a live driver, completion
        // would come at 1.4 s, inside the 1.5 s advanced here.
        GameObject.Destroy(driver.GameObject);
        engine.Advance(1.5f);
        Assert.Single(spawned);
        Assert.Empty(completions);
    }

    [Fact]
    public void rocket_item_has_its_layers_and_pictures_and_scales_by_the_option()
    {
        fly(recording(new TransitionOption { itemScale = 1.5f }));
        var item = Assert.Single(spawned).item;
        // The layers nest, item then jump then icon, so the pictures follow the item's angle and
        // scale as well as the swing.
        Assert.Same(item.GameObject.GetChild(0), item.jumpLayer);
        Assert.Same(item.jumpLayer!.GetChild(0), item.iconLayer);
        Assert.Same(driver.GameObject, item.GameObject.Parent);
        Assert.Equal(1.5f, item.GameObject.LocalScale.X);
        var pictures = item.iconLayer!.Children.Select(c => c.GetComponent<Image>()!.Sprite).ToList();
        Assert.All(pictures, Assert.NotNull);
        Assert.Contains(pictures, s => s!.Name == "rocket");
    }
}
