using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Pawpath.App.Hooks;

/// <summary>
/// Every line the test hooks write, made and read back in one place: the app prints only what these make and the
/// window tests find lines only through these, so a line cannot change for one side and not the other. Each kind
/// has a Format the hooks print with and a Parse that gives the line's values, or null for any other line.
/// Positions are window pixels, rounded (screen pixels for the buttons of the checkout window's page).
/// </summary>
public static class HookLine
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public sealed record Point(int X, int Y);
    public sealed record Tile(int Row, int Col);
    /// <summary>A named part and where it is: a button, a field, a floating text.</summary>
    public sealed record Place(string Name, Point At);
    public sealed record PointPair(Point First, Point Second);
    public sealed record PairLine(Tile First, Tile Second, Point AtFirst, Point AtSecond);
    /// <summary>A board's level and its rows: "/" between rows, "," between tiles, a tile kind, R a rocket, . empty.</summary>
    public sealed record BoardLine(int Level, string Rows);
    /// <summary>Tile 0,0's centre and the step to the next column and the next row.</summary>
    public sealed record GridLine(double X0, double Y0, double Dx, double Dy);
    public sealed record WindowSize(int Width, int Height);
    public sealed record SoundLine(string Clip, bool Delivered);
    /// <summary>A screenshot taken, or, with a null path, one that could not be written.</summary>
    public sealed record ShotLine(string Name, string? Path);
    public sealed record AdOpenLine(bool Rewarded, string Network);
    public sealed record AdEventLine(string Action, string AdFormat);
    public sealed record CommitLine(string Order, int PayStatus);
    public sealed record ChargeLine(bool Success, int Id);
    public sealed record RedrawLine(int StillFrames, string Reason);
    public sealed record FramesLine(long Frames, long Drawn, long Alloc, long Max);

    // Lines that say one thing: the text is all there is to read.
    public const string Matched = "matched";
    public const string LevelCompleted = "level completed";
    public const string Paused = "paused";
    public const string Resumed = "resumed";
    public const string TutorialDone = "tutorial done";
    public const string Reshuffled = "reshuffled";
    public const string BoardCleared = "board cleared by F9";
    public const string WaitingOn = "waiting on";
    public const string WaitingOff = "waiting off";
    public const string CursorHand = "cursor hand";
    public const string CursorDefault = "cursor default";
    public const string RewardedReady = "ad ready Rewarded";
    public const string RewardedNotReady = "ad not ready Rewarded";
    public const string AdClosedFinished = "ad closed finished";
    public const string AdClosedEarly = "ad closed early";
    public const string StoreSheetClosed = "store sheet closed";

    private const string Rest = ".*";

    public static readonly TextKind Scene = new("scene");
    public static readonly TextKind BoosterUsed = new("booster used");
    public static readonly TextKind Hover = new("hover");
    public static readonly TextKind Praise = new("praise");
    public static readonly TextKind Banner = new("banner");
    public static readonly TextKind DialogTitle = new("dialog title");
    /// <summary>A toast's message, its line breaks as spaces.</summary>
    public static readonly TextKind Toast = new("toast", oneLine: true);
    /// <summary>The product of the store's purchase sheet as it opens.</summary>
    public static readonly TextKind StoreSheet = new("store sheet", @"(?!closed$)\S*");
    public static readonly TextKind WebViewPage = new("webview page");
    /// <summary>An order confirmed through the game server.</summary>
    public static readonly TextKind WebViewCommitBs = new("webview commit-bs");
    public static readonly TextKind ShotRefused = new("shot request refused:");
    /// <summary>The button the keyboard's focus moved to, by its object's name ("none" when it left the buttons).</summary>
    public static readonly TextKind KeyFocus = new("key focus");

    public static readonly NumberKind Cells = new("cells");
    public static readonly NumberKind Score = new("score");
    /// <summary>The level clock's shown second, whenever it changes.</summary>
    public static readonly NumberKind Clock = new("clock");
    /// <summary>Milliseconds from the checkout window's launch to its first page.</summary>
    public static readonly NumberKind WebViewOpen = new("webview open");
    /// <summary>The page (counting from 1) whose buttons have stopped moving.</summary>
    public static readonly NumberKind WebViewStill = new("webview still");

    public static readonly PlaceKind Booster = new("booster");
    /// <summary>A button of the two-button dialog, by its label.</summary>
    public static readonly PlaceKind Dialog = new("dialog");
    /// <summary>A labelled button of any popup, by its label.</summary>
    public static readonly PlaceKind Button = new("button");
    /// <summary>A button of the pause popup, by its object's name.</summary>
    public static readonly PlaceKind Pause = new("pause");
    /// <summary>A button of the deposit panel: paypal, card, close, contact.</summary>
    public static readonly PlaceKind Deposit = new("deposit");
    /// <summary>Buy or Cancel on the store's purchase sheet.</summary>
    public static readonly PlaceKind StoreSheetButton = new("store sheet");
    /// <summary>paid or cancel on the panel that waits for the system browser.</summary>
    public static readonly PlaceKind BrowserPanel = new("browser panel");
    /// <summary>A part of the card form: number, date, cvc, first, last, email, pay, close.</summary>
    public static readonly PlaceKind Card = new("card");
    /// <summary>A button of the checkout window's page, by its id, in screen pixels.</summary>
    public static readonly PlaceKind WebViewButton = new("webview button");
    /// <summary>A floating text such as the Timer's "+30 s".</summary>
    public static readonly PlaceKind Floating = new("floating");

    public static readonly SpotKind Gear = new("gear");
    public static readonly SpotKind AdSkip = new("ad skip");
    public static readonly SpotKind AdClose = new("ad close");

    public static class Pair
    {
        private static readonly Regex Re = new(@"^pair (\d+),(\d+) (\d+),(\d+) at (-?\d+),(-?\d+) (-?\d+),(-?\d+)$");

        public static string Format(int row1, int col1, int row2, int col2, Vector2 at1, Vector2 at2) =>
            string.Format(Inv, "pair {0},{1} {2},{3} at {4:0},{5:0} {6:0},{7:0}", row1, col1, row2, col2, at1.X, at1.Y, at2.X, at2.Y);

        public static PairLine? Parse(string line) =>
            Re.Match(line) is { Success: true } m ? new(new(I(m, 1), I(m, 2)), new(I(m, 3), I(m, 4)), new(I(m, 5), I(m, 6)), new(I(m, 7), I(m, 8))) : null;
    }

    /// <summary>The pair the first start's hint points at.</summary>
    public static class TutorialPair
    {
        private static readonly Regex Re = new(@"^tutorial pair at (-?\d+),(-?\d+) (-?\d+),(-?\d+)$");

        public static string Format(Vector2 at1, Vector2 at2) => string.Format(Inv, "tutorial pair at {0:0},{1:0} {2:0},{3:0}", at1.X, at1.Y, at2.X, at2.Y);

        public static PointPair? Parse(string line) => Re.Match(line) is { Success: true } m ? new(new(I(m, 1), I(m, 2)), new(I(m, 3), I(m, 4))) : null;
    }

    public static class Board
    {
        private static readonly Regex Re = new(@"^board (\d+) (\S+)$");

        public static string Format(int level, IEnumerable<string> rows) => $"board {level.ToString(Inv)} {string.Join('/', rows)}";

        public static BoardLine? Parse(string line) => Re.Match(line) is { Success: true } m ? new(I(m, 1), m.Groups[2].Value) : null;
    }

    public static class Grid
    {
        private const string N = @"(-?\d+(?:\.\d+)?)";
        private static readonly Regex Re = new($"^grid {N},{N} {N},{N}$");

        public static string Format(Vector2 origin, Vector2 step) => string.Format(Inv, "grid {0:0.#},{1:0.#} {2:0.##},{3:0.##}", origin.X, origin.Y, step.X, step.Y);

        public static GridLine? Parse(string line) => Re.Match(line) is { Success: true } m ? new(D(m, 1), D(m, 2), D(m, 3), D(m, 4)) : null;
    }

    /// <summary>The window's new size; every position is reported again after it.</summary>
    public static class Resized
    {
        private static readonly Regex Re = new(@"^resized (\d+)x(\d+)$");

        public static string Format(int width, int height) => string.Format(Inv, "resized {0}x{1}", width, height);

        public static WindowSize? Parse(string line) => Re.Match(line) is { Success: true } m ? new(I(m, 1), I(m, 2)) : null;
    }

    /// <summary>The keyboard's cursor on the board, whenever it moves to another place.</summary>
    public static class KeyCursor
    {
        private static readonly Regex Re = new(@"^key cursor (\d+),(\d+)$");

        public static string Format(int row, int col) => string.Format(Inv, "key cursor {0},{1}", row, col);

        public static Tile? Parse(string line) => Re.Match(line) is { Success: true } m ? new(I(m, 1), I(m, 2)) : null;
    }

    /// <summary>A tile starting its wrong-tap shake.</summary>
    public static class Shake
    {
        private static readonly Regex Re = new(@"^shake (\d+),(\d+)$");

        public static string Format(int row, int col) => string.Format(Inv, "shake {0},{1}", row, col);

        public static Tile? Parse(string line) => Re.Match(line) is { Success: true } m ? new(I(m, 1), I(m, 2)) : null;
    }

    /// <summary>A playback handed to the sound device, heard or (without a device) silent.</summary>
    public static class Sound
    {
        private static readonly Regex Re = new(@"^sound (.*) (delivered|silent)$");

        public static string Format(string clip, bool delivered) => $"sound {clip} {(delivered ? "delivered" : "silent")}";

        public static SoundLine? Parse(string line) => Re.Match(line) is { Success: true } m ? new(m.Groups[1].Value, m.Groups[2].Value == "delivered") : null;
    }

    public static class Shot
    {
        private const string Failed = "failed";
        private static readonly Regex Re = new(@"^shot (?!request refused: )([A-Za-z0-9_-]+) (.+)$");

        public static string Format(string name, string? path) => $"shot {name} {path ?? Failed}";

        public static ShotLine? Parse(string line) =>
            Re.Match(line) is { Success: true } m ? new(m.Groups[1].Value, m.Groups[2].Value is var p && p == Failed ? null : p) : null;
    }

    /// <summary>A full-screen ad put up.</summary>
    public static class AdOpen
    {
        private static readonly Regex Re = new(@"^ad open (Rewarded|Interstitial) (.*)$");

        public static string Format(bool rewarded, string network) => $"ad open {(rewarded ? "Rewarded" : "Interstitial")} {network}";

        public static AdOpenLine? Parse(string line) => Re.Match(line) is { Success: true } m ? new(m.Groups[1].Value == "Rewarded", m.Groups[2].Value) : null;
    }

    public static class AdEvent
    {
        private static readonly Regex Re = new(@"^ad event (\S+) (\S+)$");

        public static string Format(string action, string adFormat) => $"ad event {action} {adFormat}";

        public static AdEventLine? Parse(string line) => Re.Match(line) is { Success: true } m ? new(m.Groups[1].Value, m.Groups[2].Value) : null;
    }

    /// <summary>An order confirmed to the pay center with the page's pay status.</summary>
    public static class WebViewCommit
    {
        private static readonly Regex Re = new(@"^webview commit (\S*) (-?\d+)$");

        public static string Format(string order, int payStatus) => $"webview commit {order} {payStatus.ToString(Inv)}";

        public static CommitLine? Parse(string line) => Re.Match(line) is { Success: true } m ? new(m.Groups[1].Value, I(m, 2)) : null;
    }

    /// <summary>A charge's outcome, by the commodity's id.</summary>
    public static class Charge
    {
        private static readonly Regex Re = new(@"^charge (success|failed) (-?\d+)$");

        public static string Format(bool success, int id) => $"charge {(success ? "success" : "failed")} {id.ToString(Inv)}";

        public static ChargeLine? Parse(string line) => Re.Match(line) is { Success: true } m ? new(m.Groups[1].Value == "success", I(m, 2)) : null;
    }

    /// <summary>Milliseconds from the process's start to the end of its first drawn frame.</summary>
    public static class FirstFrame
    {
        private static readonly Regex Re = new(@"^first frame (\d+) ms$");

        public static string Format(double ms) => string.Create(Inv, $"first frame {ms:F0} ms");

        public static int? Parse(string line) => Re.Match(line) is { Success: true } m ? I(m, 1) : null;
    }

    /// <summary>A frame drawn after still ones or for input, and why.</summary>
    public static class Redraw
    {
        private static readonly Regex Re = new(@"^redraw after (\d+) still frames: (\S+)$");

        public static string Format(int stillFrames, string reason) => string.Create(Inv, $"redraw after {stillFrames} still frames: {reason}");

        public static RedrawLine? Parse(string line) => Re.Match(line) is { Success: true } m ? new(I(m, 1), m.Groups[2].Value) : null;
    }

    /// <summary>Every 60 frames: frames so far, those of the 60 drawn, bytes allocated per frame and the most in one.</summary>
    public static class Frames
    {
        private static readonly Regex Re = new(@"^frames (\d+) drawn (\d+) alloc (-?\d+) max (-?\d+)$");

        public static string Format(long frames, long drawn, long alloc, long max) => string.Create(Inv, $"frames {frames} drawn {drawn} alloc {alloc} max {max}");

        public static FramesLine? Parse(string line) => Re.Match(line) is { Success: true } m ? new(L(m, 1), L(m, 2), L(m, 3), L(m, 4)) : null;
    }

    /// <summary>"PREFIX TEXT".</summary>
    public sealed class TextKind
    {
        private readonly string prefix;
        private readonly bool oneLine;
        private readonly Regex re;

        internal TextKind(string prefix, string value = Rest, bool oneLine = false)
        {
            this.prefix = prefix;
            this.oneLine = oneLine;
            re = new Regex($"^{Regex.Escape(prefix)} ({value})$");
        }

        public string Format(string? text) => prefix + " " + (oneLine ? text?.Replace('\n', ' ') : text);

        public string? Parse(string line) => re.Match(line) is { Success: true } m ? m.Groups[1].Value : null;
    }

    /// <summary>"PREFIX N".</summary>
    public sealed class NumberKind
    {
        private readonly string prefix;
        private readonly Regex re;

        internal NumberKind(string prefix)
        {
            this.prefix = prefix;
            re = new Regex($@"^{Regex.Escape(prefix)} (-?\d+)$");
        }

        public string Format(long n) => prefix + " " + n.ToString(Inv);

        public int? Parse(string line) => re.Match(line) is { Success: true } m ? I(m, 1) : null;
    }

    /// <summary>"PREFIX NAME at X,Y".</summary>
    public sealed class PlaceKind
    {
        private readonly string prefix;
        private readonly Regex re;

        internal PlaceKind(string prefix)
        {
            this.prefix = prefix;
            re = new Regex($@"^{Regex.Escape(prefix)} (.*) at (-?\d+),(-?\d+)$");
        }

        public string Format(string? name, Vector2 at) => $"{prefix} {name} at {Pixels(at)}";

        public string Format(string? name, int x, int y) => string.Create(Inv, $"{prefix} {name} at {x},{y}");

        public Place? Parse(string line) => re.Match(line) is { Success: true } m ? new(m.Groups[1].Value, new(I(m, 2), I(m, 3))) : null;

        /// <summary>A Parse that takes only the part of this name.</summary>
        public Func<string, Place?> Named(string name) => line => Parse(line) is { } p && p.Name == name ? p : null;
    }

    /// <summary>"PREFIX at X,Y".</summary>
    public sealed class SpotKind
    {
        private readonly string prefix;
        private readonly Regex re;

        internal SpotKind(string prefix)
        {
            this.prefix = prefix;
            re = new Regex($@"^{Regex.Escape(prefix)} at (-?\d+),(-?\d+)$");
        }

        public string Format(Vector2 at) => $"{prefix} at {Pixels(at)}";

        public Point? Parse(string line) => re.Match(line) is { Success: true } m ? new(I(m, 1), I(m, 2)) : null;
    }

    private static string Pixels(Vector2 at) => string.Format(Inv, "{0:0},{1:0}", at.X, at.Y);

    private static int I(Match m, int group) => int.Parse(m.Groups[group].ValueSpan, NumberStyles.AllowLeadingSign, Inv);

    private static long L(Match m, int group) => long.Parse(m.Groups[group].ValueSpan, NumberStyles.AllowLeadingSign, Inv);

    private static double D(Match m, int group) => double.Parse(m.Groups[group].ValueSpan, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, Inv);
}
