/*
 * Exercises the shared dialogs and the toast on the global canvas, from the static CanvasGlobal
 * calls down to what is drawn. A dialog call returns a listener on which the test hangs callbacks;
 * the test then fetches the dialog from GOCache, lets it settle, and taps a button or presses
 * back. The callbacks write to a log, so both their order and their number can be checked. The
 * toast is one object used again for each message, and its tests step frames to sample the fade.
 */
using System.Numerics;
using Pawpath.Engine;

[Collection("Game static state")]
public sealed class DialogAndToastTests : PopupTestBase
{
    /// <summary>
    /// The dialog must have been opened before, as the indexer throws for an id that is not in the
    /// cache.
    /// </summary>
    private Dialog openDialog(string id) => canvas.GOCache[id].GetComponent<Dialog>()!;

    /// <summary>
    /// The cases are: action at the tap, action held back until an animated close ends, and action
    /// held back with the animator off. In the last one only the moment right after the tap is
    /// checked for an empty log, since there is no animation to wait through.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void a_button_action_runs_at_the_tap_or_after_the_close_when_asked(bool callbackOnClosed, bool animated)
    {
        var log = new List<string>();
        var listener = CanvasGlobal.showDialogTwoButton("Confirm", "Sure?", "Stay", "Go")
            .setActionOnLeftButtonClick(() => log.Add("left"))
            .setActionOnRightButtonClick(() => log.Add("right"))
            .setOnClosedListener(() => log.Add("closed"))
            .setIsCallbackOnClosed(callbackOnClosed);
        var dialog = openDialog(CanvasGlobal.ID_DIALOG_TWO_BUTTON);
        // The dialog holds the very listener the call returned, which is why callbacks added after
        // opening still reach it.
        Assert.Same(listener, dialog.listener);
        if (!animated) dialog.GameObject.GetComponent<PopupAnimator>()!.Enabled = false;
        settle();

        tap(button(dialog, "Buttons/ButtonRight"));
        if (callbackOnClosed)
        {
            Assert.Empty(log);
            if (animated)
            {
                // At 0.45 s the close animation is still running, so the held-back action must not
                // have run yet.
                engine.Advance(0.45f);
                Assert.Empty(log);
            }
        }
        else Assert.Equal(["right"], log);
        settle();
        // In each case the button's action comes before the closed callback.
        Assert.Equal(["right", "closed"], log);
        Assert.False(dialog.IsAlive());
    }

    [Fact]
    public void a_dialog_reopened_during_its_close_animation_stays_up_and_runs_its_new_action()
    {
        var log = new List<string>();
        CanvasGlobal.showDialogTwoButton("Confirm", "Sure?", "Stay", "Go").setOnClosedListener(() => log.Add("first closed"));
        var first = openDialog(CanvasGlobal.ID_DIALOG_TWO_BUTTON);
        settle();
        tap(button(first, "Buttons/ButtonLeft"));
        Assert.True(first.isAnimating);

        // Mid-animation, the same question again (Stay, then New Game at once).
        engine.Advance(0.2f);
        // The cached dialog is closing at this point, so the call has to build a new one; handing
        // back the first would let its running close take the new question away.
        CanvasGlobal.showDialogTwoButton("Confirm", "Sure?", "Stay", "Go").setActionOnRightButtonClick(() => log.Add("go"));
        var second = openDialog(CanvasGlobal.ID_DIALOG_TWO_BUTTON);
        settle();
        Assert.True(second.IsAlive() && second.GameObject.ActiveInHierarchy && !second.isAnimating);
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        // The end of the first dialog's close must not release the blocker that the second one now
        // needs.
        Assert.True(localBlockerOn);
        Assert.Equal(["first closed"], log);

        tap(button(second, "Buttons/ButtonRight"));
        settle();
        Assert.Equal(["first closed", "go"], log);
        Assert.False(localBlockerOn);
    }

    [Fact]
    public void the_back_key_on_a_dialog_runs_no_button_action_but_the_closed_callback()
    {
        var log = new List<string>();
        CanvasGlobal.showDialogOneButton("Oops", "Something went wrong.", "OK")
            .setActionOnButtonClick(() => log.Add("ok"))
            .setOnClosedListener(() => log.Add("closed"));
        // The dialog has to finish opening before the back key is pressed, and finish closing
        // before the log is read.
        settle();
        pressBack();
        settle();
        Assert.Equal(["closed"], log);
        Assert.False(localBlockerOn);
    }

    [Fact]
    public void a_double_tap_runs_the_action_once()
    {
        var runs = 0;
        // With the action held back until the close, the dialog is still there for the second tap,
        // which must not queue the action again.
        CanvasGlobal.showDialogOneButton("Title", "Text", "OK").setActionOnButtonClick(() => runs++).setIsCallbackOnClosed(true);
        var dialog = openDialog(CanvasGlobal.ID_DIALOG_ONE_BUTTON);
        settle();
        var ok = button(dialog, "Buttons/ButtonLeft");
        tap(ok);
        tap(ok);
        settle();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void a_two_button_dialog_shows_its_texts_and_an_empty_title_shows_no_title_line()
    {
        CanvasGlobal.showDialogTwoButton("Confirm", "Are you sure? <color=#F08A3C>Current level</color> will be removed", "Stay", "Play New Game");
        settle();
        var texts = textsOnScreen();
        // "Current level" is looked up as an entry of its own: the coloured run is reported apart
        // from the text around it and without its tags.
        foreach (var t in new[] { "Confirm", "Stay", "Play New Game", "Current level" }) Assert.Contains(t, texts);

        pressBack();
        settle();
        CanvasGlobal.showDialogOneButton("", "No title here", "OK");
        var dialog = openDialog(CanvasGlobal.ID_DIALOG_ONE_BUTTON);
        // The title's object is switched off rather than left with empty text, so no empty entry
        // appears among the drawn texts below.
        Assert.False(dialog.textTitle!.GameObject.ActiveSelf);
        settle();
        texts = textsOnScreen();
        Assert.DoesNotContain(texts, t => t.Length == 0);
        Assert.Contains("OK", texts);
    }

    [Fact]
    public void the_ad_booster_dialog_carries_its_fixed_texts()
    {
        var watched = 0;
        CanvasGlobal.showDialogConfirmAdBooster("Watch a video for a free Hint?").setActionOnRightButtonClick(() => watched++);
        var dialog = openDialog(CanvasGlobal.ID_DIALOG_CONFIRM_AD_BOOSTER);
        Assert.Equal(("Get Free", "No, Thanks", "Watch"), (dialog.textTitle!.Content, dialog.textButtonLeft!.Content, dialog.textButtonRight!.Content));
        settle();
        tap(button(dialog, "Buttons/ButtonRight"));
        // There is no wait after the tap: without setIsCallbackOnClosed the action runs at once.
        Assert.Equal(1, watched);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void a_dialog_panel_grows_with_its_text_and_keeps_its_parts_inside(int sentences)
    {
        var text = string.Join(" ", Enumerable.Repeat("The tiles slide together after every match.", sentences));
        CanvasGlobal.showDialogOneButton("Tip", text, "OK");
        var dialog = openDialog(CanvasGlobal.ID_DIALOG_ONE_BUTTON);
        var panel = dialog.panel!;
        Assert.Equal(PopupKit.PANEL_WIDTH, panel.Size.X);
        Assert.InRange(panel.Size.Y, dialog.panelMinHeight, dialog.panelMaxHeight);
        // A single sentence may fit the minimum height, so growth is required just for the long
        // text.
        if (sentences > 1) Assert.True(panel.Size.Y > dialog.panelMinHeight);

        var panelRect = panel.LocalRect;
        foreach (var part in new[] { dialog.textTitle!.GameObject, dialog.textContent!.GameObject, panel.Find("Buttons")! })
        {
            // M32 is the vertical position of the pivot in the panel, so the lower edge lies
            // Pivot.Y times the height below it. A part 100 high with pivot 0.5 at position 20
            // spans -30 to 70.
            var bottom = part.LocalMatrix.M32 - part.Pivot.Y * part.Size.Y;
            var top = bottom + part.Size.Y;
            Assert.InRange(bottom, panelRect.Y, panelRect.YMax);
            Assert.InRange(top, panelRect.Y, panelRect.YMax);
        }
        var content = dialog.textContent!.GameObject;
        var buttons = panel.Find("Buttons")!;
        // This takes the content to hang down from its position and the buttons to rise from
        // theirs, so the text's lower edge must not fall below the buttons' upper edge.
        Assert.True(content.LocalMatrix.M32 - content.Size.Y >= buttons.LocalMatrix.M32 + buttons.Size.Y);
    }

    [Fact]
    public void a_second_toast_within_a_second_replaces_the_text_and_fades_in_again_from_nothing()
    {
        var toast = canvas.toast!;
        var group = toast.canvasGroup!;
        CanvasGlobal.showToast("First", 1.5f);
        Assert.True(toast.GameObject.ActiveSelf);
        // The fade in takes half a second: 15 frames at 60 per second are 0.25 s, which gives
        // alpha 0.5. The 20 frames that follow carry it past the end.
        engine.RunFrames(15);
        Assert.Equal(0.5f, group.Alpha, 3);
        engine.RunFrames(20);
        Assert.Equal(1f, group.Alpha);

        CanvasGlobal.showToast("Second", 1.5f);
        Assert.Equal("Second", toast.textMessage!.Content);
        // The fade starts over from zero instead of going on from full alpha; six frames later it
        // has reached 0.1 / 0.5 = 0.2.
        Assert.Equal(0f, group.Alpha);
        engine.RunFrames(6);
        Assert.Equal(0.2f, group.Alpha, 3);
        // Being the last sibling puts the toast above the other children of its parent.
        Assert.Equal(toast.GameObject.Parent!.ChildCount - 1, toast.GameObject.SiblingIndex);
    }

    [Fact]
    public void a_toast_stays_for_its_lifetime_then_fades_out_over_three_tenths_and_hides()
    {
        var toast = canvas.toast!;
        var group = toast.canvasGroup!;
        CanvasGlobal.showToast("Hello", 1f);
        // Half a second of fade in plus the one-second lifetime ends just where the fade out
        // begins.
        engine.Advance(0.5f + 1f);
        Assert.Equal(1f, group.Alpha);
        // Nine frames are 0.15 s, half of the 0.3 s fade out. Twelve more make 0.35 s, enough for
        // the toast to hide.
        engine.RunFrames(9);
        Assert.Equal(0.5f, group.Alpha, 2);
        engine.RunFrames(12);
        Assert.Equal(0f, group.Alpha);
        Assert.False(toast.GameObject.ActiveSelf);
    }

    [Fact]
    public void a_toast_fits_its_text_and_shortcuts_show_it_for_one_and_a_half_seconds()
    {
        var agent = new GameObject("Agent").AddComponent<ToastAgent>();
        agent.show("Please tap a star to rate first");
        var toast = canvas.toast!;
        // The width is read now because the next message resizes this same object.
        var wide = toast.GameObject.Size.X;
        Assert.InRange(wide, Toast.MIN_WIDTH, Toast.MAX_WIDTH);
        new GameObject("Messenger").AddComponent<ToastMessenger>().showToast("Hi");
        Assert.Equal(Toast.MIN_WIDTH, toast.GameObject.Size.X);
        Assert.True(wide > Toast.MIN_WIDTH);
        // Fade in, lifetime and fade out add up to 2.3 s; the extra 0.05 s leaves room for the
        // hiding.
        engine.Advance(0.5f + 1.5f + 0.35f);
        Assert.False(toast.GameObject.ActiveSelf);
    }

    [Fact]
    public void toast_shortcuts_do_nothing_without_a_global_canvas()
    {
        GameHost.DestroyImmediate(canvas.GameObject);
        Assert.Null(CanvasGlobal.instance);
        new GameObject("Agent").AddComponent<ToastAgent>().show("x");
        new GameObject("Messenger").AddComponent<ToastMessenger>().showToast("x");
        // The dialog call still returns a listener, so callers can chain callbacks without a null
        // check, while a popup opener returns null.
        var listener = CanvasGlobal.showDialogOneButton("t", "c", "b");
        Assert.NotNull(listener);
        Assert.Null(CanvasGlobal.showPopupGameOver());
    }
}
