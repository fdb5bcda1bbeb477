/*
 * Runs one table of sample lines through three checks: the text written and the value read back,
 * the absence of other readers, and the completeness of the table itself. The expected texts are
 * typed out by hand, while the readers are gathered from HookLine by reflection, so a kind added
 * there is picked up without a change to the lookup. The two sides meet through the member name:
 * Sample.Kind is the key into Kinds. Both tables are built once as static fields and only read
 * afterwards, so the tests can run in any order.
 */
using System.Numerics;
using System.Reflection;
using static Pawpath.App.Hooks.HookLine;

namespace Pawpath.App.Tests;

/// <summary>
/// The hook lines the window tests wait for: each kind writes the text the README and the window benchmark read,
/// reads back what it wrote, and no line is read by two kinds, so waiting for one kind never takes another's line.
/// </summary>
public sealed class HookLineTests
{
    /// <summary>
    /// Line is what the kind's own Format wrote and Text is the same line typed by hand, so a
    /// changed format shows up as a difference between the two. Value is what Parse must return,
    /// compared with Equals: a boxed int never equals a boxed long, so the number's type matters as
    /// well as its size.
    /// </summary>
    private sealed record Sample(string Kind, string Line, string Text, object? Value);

    /// <summary>
    /// A constant has no parts to pick out, so what is read back is the line itself.
    /// </summary>
    private static Sample Fixed(string kind, string line, string text) => new(kind, line, text, line);

    /// <summary>
    /// Several inputs are chosen to differ from what comes back. Positions are rounded to whole
    /// numbers, so 191.4 and 803.6 become 191,804 and -5.2 becomes -5. Grid keeps one decimal for
    /// its first pair, 12.34 to 12.3, and two for its second, 90.126 to 90.13. The line break in
    /// the Toast message turns into a space, which keeps the message on one line. "No, Thanks" puts
    /// a comma and a space inside a name that is followed by a position. Shot and Charge have two
    /// samples, one for each outcome.
    /// </summary>
    private static readonly Sample[] Samples =
    [
        Fixed(nameof(Matched), Matched, "matched"),
        Fixed(nameof(LevelCompleted), LevelCompleted, "level completed"),
        Fixed(nameof(Paused), Paused, "paused"),
        Fixed(nameof(Resumed), Resumed, "resumed"),
        Fixed(nameof(TutorialDone), TutorialDone, "tutorial done"),
        Fixed(nameof(Reshuffled), Reshuffled, "reshuffled"),
        Fixed(nameof(BoardCleared), BoardCleared, "board cleared by F9"),
        Fixed(nameof(WaitingOn), WaitingOn, "waiting on"),
        Fixed(nameof(WaitingOff), WaitingOff, "waiting off"),
        Fixed(nameof(CursorHand), CursorHand, "cursor hand"),
        Fixed(nameof(CursorDefault), CursorDefault, "cursor default"),
        Fixed(nameof(RewardedReady), RewardedReady, "ad ready Rewarded"),
        Fixed(nameof(RewardedNotReady), RewardedNotReady, "ad not ready Rewarded"),
        Fixed(nameof(AdClosedFinished), AdClosedFinished, "ad closed finished"),
        Fixed(nameof(AdClosedEarly), AdClosedEarly, "ad closed early"),
        Fixed(nameof(StoreSheetClosed), StoreSheetClosed, "store sheet closed"),
        new(nameof(Scene), Scene.Format("Game"), "scene Game", "Game"),
        new(nameof(BoosterUsed), BoosterUsed.Format("Shuffle"), "booster used Shuffle", "Shuffle"),
        new(nameof(Hover), Hover.Format("Hint"), "hover Hint", "Hint"),
        new(nameof(Praise), Praise.Format("Good!"), "praise Good!", "Good!"),
        new(nameof(Banner), Banner.Format("Level 1 complete!"), "banner Level 1 complete!", "Level 1 complete!"),
        new(nameof(DialogTitle), DialogTitle.Format("Thank you!"), "dialog title Thank you!", "Thank you!"),
        new(nameof(HookLine.Toast), HookLine.Toast.Format("No mail app found.\nWrite to help@example.org"), "toast No mail app found. Write to help@example.org", "No mail app found. Write to help@example.org"),
        new(nameof(StoreSheet), StoreSheet.Format("brimlow.p2"), "store sheet brimlow.p2", "brimlow.p2"),
        new(nameof(WebViewPage), WebViewPage.Format("http://127.0.0.1:4100/sandbox/paypal/ab12"), "webview page http://127.0.0.1:4100/sandbox/paypal/ab12", "http://127.0.0.1:4100/sandbox/paypal/ab12"),
        new(nameof(WebViewCommitBs), WebViewCommitBs.Format("paypal_77"), "webview commit-bs paypal_77", "paypal_77"),
        new(nameof(ShotRefused), ShotRefused.Format("../up 3"), "shot request refused: ../up 3", "../up 3"),
        new(nameof(KeyFocus), KeyFocus.Format("ButtonContinue"), "key focus ButtonContinue", "ButtonContinue"),
        new(nameof(Cells), Cells.Format(28), "cells 28", 28),
        new(nameof(Score), Score.Format(340), "score 340", 340),
        new(nameof(Clock), Clock.Format(0), "clock 0", 0),
        new(nameof(WebViewOpen), WebViewOpen.Format(1234L), "webview open 1234", 1234),
        new(nameof(WebViewStill), WebViewStill.Format(2), "webview still 2", 2),
        new(nameof(Booster), Booster.Format("Shuffle", new Vector2(191.4f, 803.6f)), "booster Shuffle at 191,804", new Place("Shuffle", new(191, 804))),
        new(nameof(HookLine.Dialog), HookLine.Dialog.Format("No, Thanks", new Vector2(270, 600)), "dialog No, Thanks at 270,600", new Place("No, Thanks", new(270, 600))),
        new(nameof(Button), Button.Format("New Game", new Vector2(270, 700)), "button New Game at 270,700", new Place("New Game", new(270, 700))),
        new(nameof(Pause), Pause.Format("ButtonContinue", new Vector2(270, 640)), "pause ButtonContinue at 270,640", new Place("ButtonContinue", new(270, 640))),
        new(nameof(Deposit), Deposit.Format("paypal", new Vector2(270, 500)), "deposit paypal at 270,500", new Place("paypal", new(270, 500))),
        new(nameof(StoreSheetButton), StoreSheetButton.Format("Buy", new Vector2(350, 610)), "store sheet Buy at 350,610", new Place("Buy", new(350, 610))),
        new(nameof(BrowserPanel), BrowserPanel.Format("cancel", new Vector2(190, 620)), "browser panel cancel at 190,620", new Place("cancel", new(190, 620))),
        new(nameof(Card), Card.Format("pay", new Vector2(270, 880)), "card pay at 270,880", new Place("pay", new(270, 880))),
        new(nameof(WebViewButton), WebViewButton.Format("pay", -12, 640), "webview button pay at -12,640", new Place("pay", new(-12, 640))),
        new(nameof(Floating), Floating.Format("+30 s", new Vector2(402, 88)), "floating +30 s at 402,88", new Place("+30 s", new(402, 88))),
        new(nameof(Gear), Gear.Format(new Vector2(480, 40)), "gear at 480,40", new Point(480, 40)),
        new(nameof(AdSkip), AdSkip.Format(new Vector2(500, 30)), "ad skip at 500,30", new Point(500, 30)),
        new(nameof(AdClose), AdClose.Format(new Vector2(500, 31)), "ad close at 500,31", new Point(500, 31)),
        new(nameof(Pair), Pair.Format(5, 0, 5, 1, new Vector2(10.4f, 20.6f), new Vector2(-5.2f, 0)), "pair 5,0 5,1 at 10,21 -5,0", new PairLine(new(5, 0), new(5, 1), new(10, 21), new(-5, 0))),
        new(nameof(TutorialPair), TutorialPair.Format(new Vector2(169, 256), new Vector2(395, 256)), "tutorial pair at 169,256 395,256", new PointPair(new(169, 256), new(395, 256))),
        new(nameof(Board), Board.Format(2, ["1,R,.", "3,3,4"]), "board 2 1,R,./3,3,4", new BoardLine(2, "1,R,./3,3,4")),
        new(nameof(Grid), Grid.Format(new Vector2(12.34f, 56.78f), new Vector2(90.126f, 45)), "grid 12.3,56.8 90.13,45", new GridLine(12.3, 56.8, 90.13, 45)),
        new(nameof(Resized), Resized.Format(1200, 700), "resized 1200x700", new WindowSize(1200, 700)),
        new(nameof(Shake), Shake.Format(1, 2), "shake 1,2", new Tile(1, 2)),
        new(nameof(KeyCursor), KeyCursor.Format(3, 4), "key cursor 3,4", new Tile(3, 4)),
        new(nameof(Sound), Sound.Format("music_1", delivered: false), "sound music_1 silent", new SoundLine("music_1", false)),
        new(nameof(Shot), Shot.Format("deposit-waiting", "/tmp/shots/deposit-waiting.png"), "shot deposit-waiting /tmp/shots/deposit-waiting.png", new ShotLine("deposit-waiting", "/tmp/shots/deposit-waiting.png")),
        new(nameof(Shot), Shot.Format("webview-1", null), "shot webview-1 failed", new ShotLine("webview-1", null)),
        new(nameof(AdOpen), AdOpen.Format(rewarded: true, "AdMob"), "ad open Rewarded AdMob", new AdOpenLine(true, "AdMob")),
        new(nameof(AdEvent), AdEvent.Format("Hide", "Rewarded"), "ad event Hide Rewarded", new AdEventLine("Hide", "Rewarded")),
        new(nameof(WebViewCommit), WebViewCommit.Format("pc_41", 1), "webview commit pc_41 1", new CommitLine("pc_41", 1)),
        new(nameof(Charge), Charge.Format(success: true, 100), "charge success 100", new ChargeLine(true, 100)),
        new(nameof(Charge), Charge.Format(success: false, 100), "charge failed 100", new ChargeLine(false, 100)),
        new(nameof(FirstFrame), FirstFrame.Format(221.4), "first frame 221 ms", 221),
        new(nameof(Redraw), Redraw.Format(12, "Input"), "redraw after 12 still frames: Input", new RedrawLine(12, "Input")),
        new(nameof(Frames), Frames.Format(120, 4, 240, 7744), "frames 120 drawn 4 alloc 240 max 7744", new FramesLine(120, 4, 240, 7744)),
    ];

    /// <summary>Every kind HookLine has, by member name, with its Parse: constants, kind objects and kind classes alike.</summary>
    private static readonly Dictionary<string, Func<string, object?>> Kinds = FindKinds();

    /// <summary>
    /// Brings three shapes of kind down to one function from a line to a value, where null means
    /// the line is not of that kind. The tests rely on that meaning of null both for reading back
    /// and for finding lines with two readers.
    /// </summary>
    private static Dictionary<string, Func<string, object?>> FindKinds()
    {
        var kinds = new Dictionary<string, Func<string, object?>>();
        // Constants count as static fields in reflection, so this one loop meets them together
        // with the kind objects.
        foreach (var field in typeof(HookLine).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var value = field.GetValue(null)!;
            // IsLiteral is true for a const and false for a static readonly field. A constant is
            // read by comparing the whole line, so a longer line that merely starts with it is not
            // taken. The cast expects public constants of HookLine to be strings.
            if (field.IsLiteral) kinds[field.Name] = l => l == (string)value ? l : null;
            else
            {
                // The method is looked up on the declared type of the field, with the parameter
                // type given so that overloads cannot make the lookup ambiguous. A public static
                // field added to HookLine therefore needs a public Parse that takes one string.
                var parse = field.FieldType.GetMethod("Parse", [typeof(string)])!;
                // Invoke returns a boxed result, and a nullable value type without a value is
                // boxed as null, so number kinds and record kinds report a miss in the same way.
                kinds[field.Name] = l => parse.Invoke(value, [l]);
            }
        }
        // A static class is marked both abstract and sealed in its metadata, which is how it is
        // told from other nested types, such as records that only hold parsed values. Its Parse is
        // static too, hence the null target in Invoke.
        foreach (var type in typeof(HookLine).GetNestedTypes())
            if (type.IsAbstract && type.IsSealed && type.GetMethod("Parse", [typeof(string)]) is { IsStatic: true } parse)
                kinds[type.Name] = l => parse.Invoke(null, [l]);
        return kinds;
    }

    /// <summary>
    /// Collects every mismatch before asserting, so a single run names all the kinds that are wrong
    /// instead of stopping at the first.
    /// </summary>
    [Fact]
    public void each_kind_writes_its_text_and_reads_back_what_it_wrote()
    {
        // The reader gets the line as written, not the typed text, so the round trip is tested
        // apart from the wording. A sample whose Kind is not in Kinds throws here on the lookup.
        var wrong = Samples
            .Where(s => s.Line != s.Text || !Equals(s.Value, Kinds[s.Kind](s.Line)))
            .Select(s => $"{s.Kind}: wrote '{s.Line}' for '{s.Text}', read back {Kinds[s.Kind](s.Line) ?? "nothing"}");
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Matters most where one line's opening words are also another kind's. For instance "store
    /// sheet closed" must not be read by StoreSheet as a sheet named "closed", nor "store sheet Buy
    /// at 350,610" as one named "Buy at 350,610".
    /// </summary>
    [Fact]
    public void a_line_is_read_by_its_own_kind_and_by_no_other()
    {
        // The sample's own kind is left out by name, so both samples of Shot are tried against the
        // other kinds only. Any result but null counts as a second reader.
        var shared = Samples
            .Select(s => (s.Line, others: Kinds.Where(k => k.Key != s.Kind && k.Value(s.Line) is not null).Select(k => k.Key).ToList()))
            .Where(x => x.others.Count > 0)
            .Select(x => $"'{x.Line}' is read by {string.Join(", ", x.others)} too");
        Assert.Empty(shared);
    }

    [Fact]
    public void every_kind_has_a_sample()
    {
        // Works in both directions: a kind without a sample fails, and so does a sample for a name
        // that HookLine lacks. Distinct is needed because Shot and Charge appear twice, and both
        // sides are sorted since reflection promises no order.
        Assert.Equal(Kinds.Keys.Order(), Samples.Select(s => s.Kind).Distinct().Order());
    }
}
