/*
 * Checks a queue that starts callback-driven runners one after another, and a handful of small UI
 * widgets and resource path helpers. The queue tests build their runners with runner(name), which
 * records the start in started and parks the done callback in completions, so the test itself
 * decides when a runner ends by invoking that callback. The widget tests build GameObjects by
 * hand, assign the widget's fields, call its methods and then compare active flags, texts or press
 * counts. Both collections are instance fields, and xUnit makes a new instance for each test case,
 * so no start or callback carries over.
 */
using Pawpath.Engine;

[Collection("Game static state")]
public sealed class QueueAndWidgetTests : GameTestBase
{
    private readonly List<string> started = new();
    private readonly Dictionary<string, Action> completions = new();

    /// <summary>
    /// The callback is stored when the queue starts the runner, not when it is enqueued, so
    /// completions[name] throws KeyNotFoundException for a runner that is still waiting. That makes
    /// a wrong start order fail loudly.
    /// </summary>
    private AsyncRunner runner(string name) => new(done =>
    {
        started.Add(name);
        completions[name] = done;
    });

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void three_runners_run_one_at_a_time_oldest_first_with_the_delay_between(float delay)
    {
        var queue = new RunnerQueue(delay);
        queue.enqueue(runner("a"));
        queue.enqueue(runner("b"));
        queue.enqueue(runner("c"));
        Assert.Equal(["a"], started);
        // The running one counts too: "a" is running while "b" and "c" wait, which gives 3.
        Assert.Equal(3, queue.count());

        foreach (var (finishing, next) in new[] { ("a", "b"), ("b", "c") })
        {
            completions[finishing]();
            // Without a delay the next runner has to start inside the completion call itself, with
            // no engine time passing. With 0.5 the two advances bracket the moment: nothing at
            // 0.45, started by 0.55.
            if (delay > 0)
            {
                engine.Advance(delay - 0.05f);
                Assert.DoesNotContain(next, started);
                engine.Advance(0.1f);
            }
            Assert.Equal(next, started[^1]);
        }
        Assert.Equal(["a", "b", "c"], started);
        // "c" is the last one and still running, so it stays in the count until it reports.
        Assert.Equal(1, queue.count());
        completions["c"]();
        Assert.Equal(0, queue.count());
    }

    [Fact]
    public void a_runner_that_reports_twice_does_not_end_the_next_one()
    {
        var queue = new RunnerQueue();
        queue.enqueue(runner("a"));
        queue.enqueue(runner("b"));
        queue.enqueue(runner("c"));
        completions["a"]();
        // The second report comes while "b" is running. If it were taken for the end of "b", "c"
        // would start and the count would drop to 1.
        completions["a"]();
        Assert.Equal(["a", "b"], started);
        Assert.Equal(2, queue.count());
    }

    [Fact]
    public void a_runner_that_finishes_at_once_lets_the_next_start_and_clear_stops_the_queue()
    {
        var queue = new RunnerQueue();
        // This runner calls done from within its own start, before enqueue has returned, so the
        // queue must cope with being re-entered.
        queue.enqueue(new AsyncRunner(done => { started.Add("quick"); done(); }));
        queue.enqueue(runner("b"));
        queue.enqueue(runner("c"));
        Assert.Equal(["quick", "b"], started);

        queue.clear();
        // "b" was already running when the queue was cleared. Its late report must neither start
        // the dropped "c" nor upset the count, and the queue must still accept "d" afterwards.
        completions["b"]();
        Assert.Equal(0, queue.count());
        queue.enqueue(runner("d"));
        Assert.Equal(["quick", "b", "d"], started);
    }

    [Fact]
    public void removing_a_waiting_runner_skips_it_and_the_game_queue_runs_without_delay()
    {
        var go = new GameObject("Game");
        var meta = go.AddComponent<IngamePopupQueueMeta>();
        // The instance is there as soon as the component is added, without an engine step.
        Assert.Same(meta, IngamePopupQueueMeta.instance);
        // Kept in a variable because remove must be given the same runner that was queued.
        var b = runner("b");
        meta.addToQueue(runner("a"));
        meta.addToQueue(b);
        meta.addToQueue(runner("c"));
        meta.popupQueue.remove(b);
        // No engine time passes between this call and the assertion, so "c" can only have started
        // straight from the completion of "a".
        completions["a"]();
        Assert.Equal(["a", "c"], started);
    }

    [Fact]
    public void item_nodes_show_one_child_and_toggle()
    {
        var go = new GameObject("Node");
        var node = go.AddComponent<ItemNode>();
        node.itemPositive = new GameObject("On", go);
        node.itemNegative = new GameObject("Off", go);

        node.setPositive(true);
        Assert.Equal((true, false), (node.itemPositive.ActiveSelf, node.itemNegative.ActiveSelf));
        node.toggle();
        Assert.Equal((false, true), (node.itemPositive.ActiveSelf, node.itemNegative.ActiveSelf));
        Assert.False(node.isPositive());
        node.setInactive();
        Assert.Equal((false, false), (node.itemPositive.ActiveSelf, node.itemNegative.ActiveSelf));
        // The node was negative before it was hidden, and toggling out of the hidden state shows
        // the positive child.
        node.toggle();
        Assert.True(node.isPositive());
    }

    [Theory]
    [InlineData(TriState.State1, true, false, false)]
    [InlineData(TriState.State2, false, true, false)]
    [InlineData(TriState.State3, false, false, true)]
    public void a_three_state_node_shows_exactly_the_child_of_its_state(TriState state, bool one, bool two, bool three)
    {
        var go = new GameObject("Node3");
        var node = go.AddComponent<ItemNode3>();
        node.item1 = new GameObject("1", go);
        node.item2 = new GameObject("2", go);
        node.item3 = new GameObject("3", go);
        node.setState(state);
        Assert.Equal((one, two, three), (node.item1.ActiveSelf, node.item2.ActiveSelf, node.item3.ActiveSelf));
        node.setInactive();
        Assert.Equal((false, false, false), (node.item1.ActiveSelf, node.item2.ActiveSelf, node.item3.ActiveSelf));
    }

    [Fact]
    public void text_widgets_set_their_texts_and_show_one_button_of_a_pair()
    {
        var root = new GameObject("Root");
        // Text and Button sit on the same object and are assigned to the ButtonText by hand, since
        // no prefab fills the fields here.
        ButtonText labelled(string name)
        {
            var go = new GameObject(name, root);
            var b = go.AddComponent<ButtonText>();
            b.textContent = go.AddComponent<Text>();
            b.button = go.AddComponent<Button>();
            return b;
        }
        var node = root.AddComponent<ButtonTextNode>();
        node.buttonPositive = labelled("Rate");
        node.buttonNegative = labelled("Feedback");
        // The text goes to both buttons, including the one about to be hidden, so a later switch
        // shows the same label.
        node.setText("Send");
        node.setPositive(false);
        Assert.Equal(("Send", "Send"), (node.buttonPositive.textContent!.Content, node.buttonNegative.textContent!.Content));
        Assert.Equal((false, true), (node.buttonPositive.activeSelf, node.buttonNegative.activeSelf));
        // Hiding the parent leaves the child's own flag alone: activeSelf stays true while
        // activeInHierarchy, which also depends on the parents, turns false.
        root.SetActive(false);
        Assert.True(node.buttonNegative.activeSelf);
        Assert.False(node.buttonNegative.activeInHierarchy);

        var iconGo = new GameObject("IconText");
        var iconText = iconGo.AddComponent<IconImageText>();
        iconText.icon = new GameObject("Icon", iconGo).AddComponent<Image>();
        iconText.textContent = new GameObject("Label", iconGo).AddComponent<Text>();
        var star = Resources.LoadSprite("icons/star");
        iconText.setIconSprite(star);
        iconText.setText("x3");
        Assert.Equal((star, "x3"), (iconText.icon.Sprite, iconText.textContent.Content));
    }

    [Fact]
    public void touch_down_fires_on_every_press_on_its_object()
    {
        var backend = (HeadlessBackend)engine.Backend;
        // The pad is 400 by 400 around the origin, so it reaches 200 units each way and a press at
        // (0, 700) misses it.
        var go = new GameObject("Pad") { SizeDelta = new System.Numerics.Vector2(400, 400) };
        go.AddComponent<Image>().RaycastTarget = true;
        var presses = 0;
        go.AddComponent<TouchDownOneTime>().onTouchDown = () => presses++;
        var centre = engine.Viewport.ToScreen(System.Numerics.Vector2.Zero);
        var outside = engine.Viewport.ToScreen(new System.Numerics.Vector2(0, 700));
        // Press and release get a frame each so that the input is seen as separate presses. Two of
        // the three land on the pad, and both must count despite the component's name.
        foreach (var at in new[] { centre, outside, centre })
        {
            backend.Input.PressAt(at);
            engine.Step();
            backend.Input.ReleaseAt(at);
            engine.Step();
        }
        Assert.Equal(2, presses);
    }

    /// <summary>
    /// Null and empty identifiers both fall back to the class name of the popup type.
    /// </summary>
    [Theory]
    [InlineData("", "Popups/PopupGameOver")]
    [InlineData(null, "Popups/PopupGameOver")]
    [InlineData("GameOverSpecial", "Popups/GameOverSpecial")]
    public void popup_paths_are_the_popups_folder_and_the_identifier_or_class_name(string? id, string path) =>
        Assert.Equal(path, ResourceLoader.getPathPopup<PopupGameOver>(id));

    [Fact]
    public void preview_pictures_load_from_their_folders_by_id()
    {
        // The pictures do not exist for these ids, so the loader returns null and the path it
        // tried is read from the captured log instead.
        using var log = Log.Capture();
        Assert.Null(ResourceLoader.getSpriteMoneyPack(3));
        Assert.Null(ResourceLoader.getSpriteCouponPack(4));
        Assert.Null(ResourceLoader.getSpriteDiceSkin(5));
        var messages = string.Join("\n", log.Entries.Select(e => e.Message));
        Assert.Contains("CoinPackPreview/3", messages);
        Assert.Contains("CouponPackPreview/4", messages);
        Assert.Contains("SkinPreview/5", messages);
    }
}
