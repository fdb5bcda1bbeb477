/*
 * Tests the shared framework pieces: the typed event bus, object pools, the instance holders and
 * the pair types. Event tests subscribe recording listeners through EventRegister, trigger events,
 * and compare the recorded calls, including their order. Pool tests build a pool through makePool
 * and follow objects as they are pulled and returned. Subscriptions and current instances are
 * static, so tests here must not overlap, and the pool and instance class resets its two helper
 * types after each test.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// Several listeners write to one shared list, which makes the order of calls between them visible.
/// The event type selects the handler, so the entry also tells which channel was used.
/// </summary>
public sealed class NamedListener(string name, List<string> calls) : EventListener<int>, EventListener<OnTilesMatchedEvent>
{
    public void OnEvent(int newEvent) => calls.Add($"{name}:{newEvent}");
    public void OnEvent(OnTilesMatchedEvent newEvent) => calls.Add($"{name}:matched");
}

public sealed class PoolCanvas : InstanceStack<PoolCanvas>
{
}

/// <summary>
/// Counts how often _Awake runs, so a test can tell the instance that was accepted from a duplicate
/// that was turned away.
/// </summary>
public sealed class KeptAlive : InstanceMonoBase<KeptAlive>
{
    public int awakes;
    protected override void _Awake() => awakes++;
}

[Collection("Game static state")]
public sealed class EventBusTests : GameTestBase
{
    /// <summary>
    /// Subscribing A twice has no added effect. Stopping B and starting it again puts it behind C,
    /// so the order is A, C, B.
    /// </summary>
    [Fact]
    public void listeners_are_called_once_in_subscription_order()
    {
        var calls = new List<string>();
        NamedListener a = new("A", calls), b = new("B", calls), c = new("C", calls);
        EventRegister.StartEventListener<int>(a);
        EventRegister.StartEventListener<int>(a);
        EventRegister.StartEventListener<int>(b);
        EventRegister.StartEventListener<int>(c);
        EventRegister.StopEventListener<int>(b);
        EventRegister.StartEventListener<int>(b);
        EventManager.TriggerEvent(GameEvent.SCORE_UPDATED_EVENT);
        Assert.Equal(new[] { "A:103", "C:103", "B:103" }, calls);
    }

    [Fact]
    public void each_event_type_has_its_own_channel_which_goes_away_with_its_last_listener()
    {
        var calls = new List<string>();
        var a = new NamedListener("A", calls);
        EventRegister.StartEventListener<OnTilesMatchedEvent>(a);
        OnTilesMatchedEvent.trigger();
        // The listener class also handles int, but it was subscribed only for matched tiles, so
        // this event must not reach it.
        EventManager.TriggerEvent(5);
        Assert.Equal(new[] { "A:matched" }, calls);

        EventRegister.StopEventListener<OnTilesMatchedEvent>(a);
        // A second stop, and a trigger with no channel left, must both pass quietly; the list
        // still holds the one earlier call.
        EventRegister.StopEventListener<OnTilesMatchedEvent>(a);
        Assert.False(EventManager.hasChannel(typeof(OnTilesMatchedEvent)));
        OnTilesMatchedEvent.trigger();
        Assert.Single(calls);
    }

    [Fact]
    public void a_listener_of_two_types_gets_each_only_through_its_own_handler()
    {
        var calls = new List<string>();
        var a = new NamedListener("A", calls);
        EventRegister.StartEventListener<int>(a);
        EventRegister.StartEventListener<OnTilesMatchedEvent>(a);
        OnTilesMatchedEvent.trigger();
        EventManager.TriggerEvent(GameEvent.ON_GAME_OVER);
        Assert.Equal(new[] { "A:matched", "A:106" }, calls);
    }

    [Fact]
    public void shared_records_carry_the_values_given_to_trigger()
    {
        var seen = new List<BoosterType>();
        var listener = new BoosterRecorder(seen);
        EventRegister.StartEventListener(listener);
        BoosterChangedEvent.trigger(BoosterType.Hint);
        BoosterChangedEvent.trigger(BoosterType.Timer);
        Assert.Equal(new[] { BoosterType.Hint, BoosterType.Timer }, seen);
        // The static record keeps the values of the latest trigger, so a listener that needs them
        // later has to copy them during its call, as the recorder does.
        Assert.Equal(BoosterType.Timer, BoosterChangedEvent.e.boosterType);
    }

    [Fact]
    public void a_tile_listens_to_orientation_only_while_enabled_and_turns_its_icon()
    {
        var f = new BoardFixture();
        var cell = f.makeCell(1, 0, 0);
        cell.icon = new GameObject("Icon", cell.GameObject).AddComponent<Image>();
        var type = typeof(ScreenOrientationChangedEvent);
        Assert.True(EventManager.SubscriptionExists(type, cell));

        EventManager.TriggerEvent(new ScreenOrientationChangedEvent(ScreenOrientation.LandscapeLeft));
        // The icon turns over time, so the test waits for the animation before reading the angle.
        // Only the icon rotates; the cell itself stays at 0.
        engine.Advance(0.6f);
        Assert.Equal(-90f, cell.icon.GameObject.LocalRotation);
        Assert.Equal(0f, cell.GameObject.LocalRotation);

        cell.GameObject.SetActive(false);
        Assert.False(EventManager.SubscriptionExists(type, cell));
        // The cell was the only subscriber, so disabling it leaves a count of zero; enabling it
        // subscribes it again, as the next turn shows.
        Assert.Equal(0, EventManager.subscriberCount(type));
        cell.GameObject.SetActive(true);
        EventManager.TriggerEvent(new ScreenOrientationChangedEvent(ScreenOrientation.PortraitUpsideDown));
        engine.Advance(0.6f);
        Assert.Equal(180f, cell.icon.GameObject.LocalRotation);
    }

    [Fact]
    public void a_destroyed_tile_keeps_its_state_and_a_selection_shows_its_highlight()
    {
        var f = new BoardFixture();
        var cell = f.makeCell(1, 0, 0);
        cell.bgTouched = new GameObject("Touched", cell.GameObject);
        cell.setTouched();
        Assert.True(cell.isSelected && cell.bgTouched.ActiveSelf);
        cell.setUntouched();
        Assert.False(cell.isSelected || cell.bgTouched.ActiveSelf);
        cell.setStateDestroyed();
        Assert.False(cell.isAvailable());
        // Giving the cell new data makes a destroyed one available again, and a null sprite is
        // accepted for that.
        cell.setData(new CellSprite(4, null));
        Assert.True(cell.isAvailable());
        Assert.Equal(4, cell.cellId);
    }

    private sealed class BoosterRecorder(List<BoosterType> seen) : EventListener<BoosterChangedEvent>
    {
        public void OnEvent(BoosterChangedEvent newEvent) => seen.Add(newEvent.boosterType);
    }
}

[Collection("Game static state")]
public sealed class PoolAndInstanceTests : GameTestBase
{
    public override void Dispose()
    {
        // The static instances outlive a test, so they are cleared here, before the base class
        // disposes of its own state.
        PoolCanvas.resetForTests();
        KeptAlive.resetForTests();
        base.Dispose();
    }

    private static T makePool<T>(int initSize) where T : ObjectPooler, new()
    {
        var go = new GameObject("Pool");
        // The pool fills itself once it becomes active, so the size and the template have to be
        // set while the object is still inactive.
        go.SetActive(false);
        var pool = go.AddComponent<T>();
        pool.initSize = initSize;
        var n = 0;
        pool.templateObject = new Template("Thing", parent => new GameObject($"thing {n++}", parent));
        go.SetActive(true);
        return pool;
    }

    [Fact]
    public void the_inactive_pool_hands_out_copies_in_order_and_grows_only_when_all_are_out()
    {
        var pool = makePool<ObjectPoolerInactive>(5);
        var pulled = Enumerable.Range(0, 5).Select(_ => pool.pullObject()).ToList();
        Assert.Equal(pool.pool, pulled);
        Assert.All(pulled, o => Assert.True(o.ActiveSelf));
        var sixth = pool.pullObject();
        Assert.Equal(6, pool.pool.Count);
        Assert.Same(pool.GameObject, sixth.Parent);
        // Deactivating an object is all it takes to return it to this pool: the next pull finds it
        // and reuses it instead of growing to a seventh.
        pulled[0].SetActive(false);
        Assert.Same(pulled[0], pool.pullObject());

        // Switching the pool off and on takes back all its objects at once, including those still
        // in use.
        pool.Enabled = false;
        pool.Enabled = true;
        Assert.All(pool.pool, o => Assert.False(o.ActiveSelf));
    }

    /// <summary>
    /// Here a plain pull leaves the object inactive, while pulling with a position activates it.
    /// The third pull exceeds the initial two and creates a new object, and a pushed object is
    /// deactivated and placed on top, so it comes out next.
    /// </summary>
    [Fact]
    public void the_plain_pool_returns_the_last_pushed_object_first()
    {
        var pool = makePool<ObjectPooler>(2);
        var a = pool.pullObject();
        Assert.False(a.ActiveSelf);
        var b = pool.pullObjectNSetPosition(new System.Numerics.Vector3(10, 20, 0));
        Assert.True(b.ActiveSelf);
        var extra = pool.pullObject();
        Assert.Same(pool.GameObject, extra.Parent);
        pool.pushObject(b);
        Assert.False(b.ActiveSelf);
        Assert.Same(b, pool.pullObject());
    }

    /// <summary>
    /// The current instance is the latest one enabled. Disabling it uncovers the one before, and
    /// enabling again adds it once and not twice; with none left the instance is null.
    /// </summary>
    [Fact]
    public void the_instance_stack_follows_enabling()
    {
        var a = new GameObject("A").AddComponent<PoolCanvas>();
        var b = new GameObject("B").AddComponent<PoolCanvas>();
        Assert.Same(b, PoolCanvas.instance);
        b.Enabled = false;
        Assert.Same(a, PoolCanvas.instance);
        a.Enabled = false;
        a.Enabled = true;
        Assert.Single(PoolCanvas.listInstance);
        a.Enabled = false;
        Assert.Null(PoolCanvas.instance);
    }

    [Fact]
    public void a_second_kept_alive_instance_destroys_itself()
    {
        var first = new GameObject("First").AddComponent<KeptAlive>();
        var second = new GameObject("Second").AddComponent<KeptAlive>();
        // The step lets the destruction of the duplicate take effect. Its whole GameObject goes,
        // its _Awake never runs, and the first one is found in the persistent scene.
        engine.Step();
        Assert.Same(first, KeptAlive.Instance);
        Assert.Equal(1, first.awakes);
        Assert.Equal(0, second.awakes);
        Assert.False(second.GameObject.IsAlive());
        Assert.Contains(first.GameObject, engine.Scenes.PersistentScene.RootObjects);
    }

    [Fact]
    public void pairs_compare_by_value_in_order()
    {
        Assert.True(new PairInt(1, 2).isEqual(new PairInt(1, 2)));
        // Position matters: the same two numbers swapped are not equal.
        Assert.False(new PairInt(1, 2).isEqual(new PairInt(2, 1)));
        Assert.True(new Pair<string, int>("a", 0).isEqual(new Pair<string, int>("a", 0)));
    }
}
