/*
 * Tests the life of a popup on the global canvas: opening from a template, caching, animation,
 * closing by code, back key or outside tap, and the dim background and input blocker around it. An
 * opener makes or reuses the object and, unless caching is prevented, files it in GOCache under
 * its identifier. Closing runs over several frames, so a test calls settle to let animations end,
 * or advances by a set time to look in the middle of one. RecordingPopup notes the actions a popup
 * goes through, and RefusingListener stands for a back key listener that won't close.
 */
using System.Numerics;
using Pawpath.Engine;

[Collection("Game static state")]
public sealed class PopupTests : PopupTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void reopening_reuses_a_deactivated_popup_and_replaces_a_destroyed_one(bool destroyOnHide)
    {
        var first = CanvasGlobal.showPopupGamePaused()!;
        // destroyOnHide decides what the close leaves behind: a hidden object for the next open to
        // use again, or nothing, so that a new one is built. It is set before Close, which acts on
        // it.
        first.destroyOnHide = destroyOnHide;
        Assert.True(canvas.isAlreadyShown<PopupGamePaused>());
        settle();
        first.Close();
        settle();

        Assert.False(canvas.isAlreadyShown<PopupGamePaused>());
        Assert.Equal(!destroyOnHide, first.IsAlive());
        var second = CanvasGlobal.showPopupGamePaused()!;
        Assert.Equal(!destroyOnHide, ReferenceEquals(first, second));
        Assert.Same(second.GameObject, canvas.GOCache[nameof(PopupGamePaused)]);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Same(canvas.canvasTransform, second.GameObject.Parent);
        // A reopened popup must not leave a second object of the same name under the canvas.
        Assert.Single(canvas.canvasTransform!.Children, c => c.Name == nameof(PopupGamePaused));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_popup_reopened_while_it_is_closing_stays_open_and_the_closing_copy_goes(bool destroyOnHide)
    {
        var first = CanvasGlobal.showPopupGamePaused()!;
        first.destroyOnHide = destroyOnHide;
        settle();
        var closed = 0;
        first.Close(() => closed++);
        // At 0.2 s the close is still under way, so the cached object can't be reused even when
        // destroyOnHide is false.
        engine.Advance(0.2f);

        var second = CanvasGlobal.showPopupGamePaused()!;
        settle();
        // The caller of the first Close still gets its callback, although a new popup has taken
        // the old one's place.
        Assert.Equal(1, closed);
        Assert.True(second.IsAlive() && second.GameObject.ActiveInHierarchy && !second.isAnimating);
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        // The old copy goes away after the new one is cached, and its clean-up must not remove the
        // new entry, the blocker or the new back key listener.
        Assert.Same(second.GameObject, canvas.GOCache[nameof(PopupGamePaused)]);
        Assert.Single(canvas.canvasTransform!.Children, c => c.Name == nameof(PopupGamePaused));
        Assert.True(localBlockerOn);
        Assert.Equal(second, BackPressHandler.listeners[^1]);

        pressBack();
        settle();
        Assert.False(localBlockerOn);
        Assert.False(second.IsAlive() && second.GameObject.ActiveSelf);
    }

    [Fact]
    public void popups_opened_without_caching_stay_out_of_the_cache_and_do_not_hold_the_blocker()
    {
        PopupTemplates.register("Uncached", parent =>
        {
            var (root, popup) = PopupKit.popupRoot<Popup>(parent, "Uncached");
            // This has to be set while the template is built, since opening decides about the
            // cache right after.
            popup.preventCaching = true;
            PopupKit.panel(root, 300);
            return root;
        });
        var uncached = canvas.openPopupInternal<Popup>("Uncached")!;
        var paused = CanvasGlobal.showPopupGamePaused()!;
        Assert.False(canvas.GOCache.ContainsKey("Uncached"));
        settle();

        paused.Close();
        settle();
        Assert.True(uncached.GameObject.ActiveSelf);
        // The uncached popup is still on screen, yet the blocker goes with the last cached one.
        Assert.False(localBlockerOn);
    }

    [Fact]
    public void the_back_key_closes_only_the_upper_popup_and_the_blocker_stays_until_the_last_has_closed()
    {
        var paused = CanvasGlobal.showPopupGamePaused()!;
        var closed = 0;
        CanvasGlobal.showDialogTwoButton("Confirm", "Sure?", "Stay", "Go").setOnClosedListener(() => closed++);
        var dialog = canvas.GOCache[CanvasGlobal.ID_DIALOG_TWO_BUTTON].GetComponent<Dialog>()!;
        // The blocker is on at once, before the open animation has run, so no tap slips through
        // meanwhile.
        Assert.True(localBlockerOn);
        settle();

        pressBack();
        // The back key goes to the popup opened last; the one below must not start to close on the
        // same press.
        Assert.True(dialog.isAnimating);
        Assert.False(paused.isAnimating);
        settle();
        Assert.False(dialog.IsAlive());
        Assert.Equal(1, closed);
        Assert.True(paused.GameObject.ActiveSelf);
        Assert.True(localBlockerOn);

        pressBack();
        // A closing popup holds the blocker until its animation is over, and 0.3 s is still within
        // it.
        engine.Advance(0.3f);
        Assert.True(localBlockerOn);
        settle();
        Assert.False(paused.GameObject.ActiveSelf);
        Assert.False(localBlockerOn);

        // A further press with nothing open must pass without effect.
        pressBack();
        Assert.Empty(BackPressHandler.listeners);
    }

    [Fact]
    public void a_popup_is_drawn_above_the_scene_and_its_dim_background_takes_the_taps()
    {
        CanvasGlobal.showPopupGamePaused();
        settle();
        // One tap lands high above the panel and one at the centre, and neither may reach the
        // button of the scene behind.
        tap(new Vector2(0, 880));
        tap(new Vector2(0, 0));
        Assert.Equal(0, sceneButtonClicks);
        Assert.Equal(CanvasGlobal.SORTING_ORDER, canvas.GameObject.SortingOrder);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_tap_outside_the_panel_closes_only_when_the_popup_asks_for_it(bool hideOnTouchOut)
    {
        RecordingPopup.register(animated: true, hideOnTouchOut: hideOnTouchOut);
        var popup = canvas.openPopupInternal<RecordingPopup>(RecordingPopup.ID)!;
        settle();

        // A tap on the panel itself must not count as outside, whatever hideOnTouchOut says.
        tap(popup.GameObject.Find("Panel")!);
        Assert.False(popup.isAnimating);
        tap(new Vector2(0, 880));
        // Right after the tap the popup is either still animating its close or already gone; both
        // count as closing.
        Assert.Equal(hideOnTouchOut, popup.isAnimating || !popup.IsAlive());
        settle();
        Assert.Equal(!hideOnTouchOut, popup.IsAlive());
        Assert.Equal(0, sceneButtonClicks);
    }

    [Fact]
    public void the_dim_background_fades_in_over_four_tenths_of_a_second_and_out_on_an_animated_close()
    {
        var popup = CanvasGlobal.showPopupGamePaused()!;
        var dim = popup.dimBackground!;
        var image = dim.GetComponent<Image>()!;
        Assert.Equal(Popup.BACKGROUND_NAME, dim.Name);
        // The background sits directly below its popup among the siblings, so it covers what is
        // under the popup but not the popup itself.
        Assert.Equal(popup.GameObject.SiblingIndex - 1, dim.SiblingIndex);
        Assert.Equal(0f, image.Alpha);

        var seen = new List<float>();
        for (var i = 0; i < 24; i++)
        {
            engine.Step(FRAME);
            seen.Add(image.Alpha);
        }
        // Index 11 is the twelfth frame, 0.2 s in: half of the 0.4 s fade, so half of the final
        // 0.6. Index 23 is the end of the fade.
        Assert.Equal(0.3f, seen[11], 2);
        Assert.Equal(0.6f, seen[23], 3);
        // Comparing with a sorted copy shows that the alpha never drops on the way up.
        Assert.Equal(seen.OrderBy(a => a), seen);
        engine.Advance(0.2f);
        Assert.Equal(0.6f, image.Alpha, 3);

        popup.Close();
        engine.Advance(0.2f);
        // The fade out is done after 0.2 s, but the object lives on until the popup's own close
        // animation ends.
        Assert.Equal(0f, image.Alpha, 3);
        Assert.True(dim.IsAlive());
        engine.Advance(0.35f);
        Assert.False(dim.IsAlive());
    }

    [Fact]
    public void the_dim_background_covers_the_window_under_a_parent_that_does_not()
    {
        // The holder is small and off centre, so a background that merely filled its parent would
        // have the wrong size and place.
        var holder = new GameObject("Holder", canvas.canvasTransform) { SizeDelta = new Vector2(200, 200), LocalPosition = new Vector3(300, 300, 0) };
        var popup = canvas.openPopupInternal<PopupGameOver>(null, holder)!;
        var dim = popup.dimBackground!;
        Assert.Same(holder, dim.Parent);
        var visible = engine.Viewport.VisibleCanvas;
        Assert.Equal(new Vector2(visible.Width, visible.Height), dim.Size);
        // Position is compared with the canvas centre, which shows that the holder's offset of 300
        // has been cancelled.
        Assert.Equal(0f, dim.Position.X, 3);
        Assert.Equal(0f, dim.Position.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void pre_open_comes_one_frame_after_opening_then_pre_close_and_closed_in_order(bool animated)
    {
        RecordingPopup.register(animated);
        var popup = canvas.openPopupInternal<RecordingPopup>(RecordingPopup.ID)!;
        var heard = new List<PopupAction>();
        popup.setPopupListener(heard.Add);
        // Opening itself reports nothing. The one-frame delay gives the caller time to attach a
        // listener and still hear PreOpen.
        Assert.Empty(popup.actions);

        engine.Step(FRAME);
        Assert.Equal([PopupAction.PreOpen], popup.actions);
        Assert.Equal([PopupAction.PreOpen], heard);

        popup.Close();
        Assert.Equal([PopupAction.PreOpen, PopupAction.PreClose], popup.actions);
        engine.Step(FRAME);
        // Without animation Closed has come by the next frame; with it, Closed waits for the
        // animation's end.
        Assert.Equal(!animated, popup.actions.Contains(PopupAction.Closed));
        settle();
        Assert.Equal([PopupAction.PreOpen, PopupAction.PreClose, PopupAction.Closed], popup.actions);
        Assert.Equal([PopupAction.PreOpen, PopupAction.PreClose, PopupAction.Closed], heard);
        // The listener is let go after Closed, so a reused popup doesn't report to an earlier
        // caller.
        Assert.Null(popup.popupListener);
    }

    [Fact]
    public void a_second_close_during_the_close_animation_changes_nothing()
    {
        RecordingPopup.register(animated: true);
        var popup = canvas.openPopupInternal<RecordingPopup>(RecordingPopup.ID)!;
        settle();
        var firstCallback = 0;
        popup.Close(() => firstCallback++);
        engine.Advance(0.2f);
        // Neither this call nor the back key may restart the close or replace the first callback,
        // so PreClose and that callback are each counted once.
        popup.Close(() => { });
        pressBack();
        settle();
        Assert.Equal(1, popup.actions.Count(a => a == PopupAction.PreClose));
        Assert.Equal(1, firstCallback);
    }

    [Fact]
    public void the_open_animation_grows_the_panel_from_sixty_percent_and_fades_the_popup_in()
    {
        var popup = CanvasGlobal.showPopupGamePaused()!;
        var panel = popup.GameObject.Find("Panel")!;
        var group = popup.GameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(PopupAnimator.OPEN_START_SCALE, panel.LocalScale.X, 3);
        Assert.Equal(0f, group.Alpha);
        // The scale passes 1 before it comes to rest, so the peak has to be collected frame by
        // frame; the final value alone would not show it.
        var peak = 0f;
        for (var i = 0; i < 30; i++)
        {
            engine.Step(FRAME);
            peak = MathF.Max(peak, panel.LocalScale.X);
        }
        Assert.True(peak > 1.01f, $"no overshoot: {peak}");
        Assert.Equal(1f, panel.LocalScale.X, 3);
        Assert.Equal(1f, group.Alpha, 3);

        popup.Close();
        // The popup is sampled just before the close ends, when it is nearly transparent and the
        // panel has visibly shrunk.
        engine.Advance(0.45f);
        Assert.True(group.Alpha < 0.2f);
        Assert.True(panel.LocalScale.X < 0.9f);
    }

    [Fact]
    public void the_back_key_is_ignored_when_no_popup_is_open_and_a_listener_may_refuse_it()
    {
        pressBack();
        var refusing = new RefusingListener();
        BackPressHandler.addListener(refusing);
        // Adding the same listener twice must keep one entry: two presses then ask it twice, not
        // four times.
        BackPressHandler.addListener(refusing);
        pressBack();
        pressBack();
        Assert.Equal(2, refusing.asked);
        // A listener that refuses stays registered and will be asked again.
        Assert.Single(BackPressHandler.listeners);
    }

    [Fact]
    public void a_second_back_key_handler_does_not_close_a_second_popup_on_the_same_press()
    {
        // Two handlers see the same key press. If both acted on it, the first would close the
        // upper popup and the second the one below.
        new GameObject("SceneBackKey").AddComponent<BackPressHandler>();
        var paused = CanvasGlobal.showPopupGamePaused()!;
        var over = CanvasGlobal.showPopupGameOver()!;
        settle();
        pressBack();
        Assert.True(over.isAnimating);
        Assert.False(paused.isAnimating);
    }

    [Fact]
    public void the_global_canvas_is_made_once_and_survives_a_scene_change()
    {
        Assert.Same(canvas, CanvasGlobal.create());
        Assert.Same(canvas.canvasTransform, CanvasGlobal.instanceTransform);
        Assert.False(canvas.groupSceneTransition!.GameObject.ActiveSelf);
        var popup = CanvasGlobal.showPopupShopIap()!;
        // The popup is kept rather than destroyed, so the same object can be expected back after
        // the scene change.
        popup.destroyOnHide = false;
        settle();

        engine.Scenes.Register("Next", _ => new GameObject("NextRoot"));
        engine.Scenes.LoadSceneNow("Next");
        engine.Step(FRAME);
        Assert.Same(canvas, CanvasGlobal.instance);
        Assert.True(canvas.IsAlive());
        Assert.Same(popup, CanvasGlobal.showPopupShopIap());
        // The new scene makes only a bare root object, so there is no local canvas to find.
        Assert.Null(CanvasLocal.instance);
        Assert.Null(CanvasLocal.instanceTransform);
    }

    [Fact]
    public void a_second_global_canvas_object_destroys_itself()
    {
        var copy = new GameObject("Copy");
        // The component is added to an inactive object, and activating that object then brings up
        // the second canvas. One frame later it is gone and instance still points at the first.
        copy.SetActive(false);
        var second = copy.AddComponent<CanvasGlobal>();
        copy.SetActive(true);
        engine.Step(FRAME);
        Assert.Same(canvas, CanvasGlobal.instance);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void clearing_the_cache_makes_the_next_open_build_a_new_popup()
    {
        var first = CanvasGlobal.showPopupGameOver()!;
        canvas.clearPopupCache("");
        canvas.clearPopupCache(nameof(PopupGameOver));
        // The popup was never closed; without its cache entry it no longer counts as shown, and
        // the next open builds a new object.
        Assert.False(canvas.isAlreadyShown<PopupGameOver>());
        var second = CanvasGlobal.showPopupGameOver()!;
        Assert.NotSame(first, second);
    }

    [Fact]
    public void a_missing_template_is_reported_and_opens_nothing()
    {
        using var log = Log.Capture();
        Assert.Null(canvas.openPopupInternal<Popup>("NoSuchPopup"));
        // The error names the full template path, which tells a maintainer what to register.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Popups/NoSuchPopup"));
        // A failed open must not leave the blocker on, or the scene would take no more taps.
        Assert.False(localBlockerOn);
    }

    [Theory]
    [InlineData(nameof(PopupGamePaused), "Paused")]
    [InlineData(nameof(PopupGameOver), "Game Over")]
    [InlineData(nameof(PopupRevive), "Need More Time?")]
    [InlineData(nameof(PopupRating), "Enjoying Pawpath?")]
    public void every_in_game_opener_shows_its_popup_under_its_identifier(string id, string title)
    {
        // The last arm stands for PopupRating, so a new InlineData row needs an arm of its own.
        Popup? popup = id switch
        {
            nameof(PopupGamePaused) => CanvasGlobal.showPopupGamePaused(),
            nameof(PopupGameOver) => CanvasGlobal.showPopupGameOver(),
            nameof(PopupRevive) => CanvasGlobal.showPopupRevive(),
            _ => CanvasGlobal.showPopupRating(),
        };
        Assert.NotNull(popup);
        // The cache key is the popup's type name, so renaming a popup class changes its identifier
        // too.
        Assert.Equal(id, popup.GetType().Name);
        Assert.Same(popup.GameObject, canvas.GOCache[id]);
        settle();
        var texts = textsOnScreen();
        Assert.Contains(title, texts);
        Assert.DoesNotContain("[placeholder]", texts);
    }

    [Fact]
    public void the_shop_opener_shows_the_shop_under_its_identifier()
    {
        var popup = CanvasGlobal.showPopupShopIap()!;
        Assert.Same(popup.GameObject, canvas.GOCache[nameof(PopupShopIap)]);
        settle();
        var texts = textsOnScreen();
        Assert.Contains("Shop", texts);
        // A pack's name is checked besides the title, to show that the shop's contents are filled
        // in as well.
        Assert.Contains("Fairy Pack", texts);
        Assert.DoesNotContain("[placeholder]", texts);
    }

    [Fact]
    public void the_loading_blocker_opens_under_its_identifier_and_blocks_the_scene()
    {
        var blocker = CanvasGlobal.showPopupLoadingBlocker()!;
        Assert.Same(blocker.GameObject, canvas.GOCache[CanvasGlobal.ID_POPUP_LOADING_BLOCKER]);
        settle();
        // The tap comes after settle, so it meets the finished blocker and not one still opening.
        tap(new Vector2(0, -700));
        Assert.Equal(0, sceneButtonClicks);
        Assert.Contains("Please wait\u2026", textsOnScreen());
    }

    private sealed class RefusingListener : BackPressListener
    {
        public int asked;

        public bool onBackPress()
        {
            // Each request is counted before it is refused, so the test can tell a refused press
            // from one that never arrived.
            asked++;
            return BackPressHandler.BACK_PRESS_DISABLED;
        }
    }
}
