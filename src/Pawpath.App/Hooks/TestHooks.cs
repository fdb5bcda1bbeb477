using System.Globalization;
using System.Numerics;
using Pawpath.Engine;
using Pawpath.Platform.Ads;
using Quillmar;

namespace Pawpath.App.Hooks;

/// <summary>
/// With PAWPATH_TEST_HOOKS=1, writes machine-readable lines about the board to stdout so window
/// tests can play with real mouse input: "scene NAME" when a scene has loaded, "pair r1,c1 r2,c2 at
/// x1,y1 x2,y2" (window pixels), "matched", "cells N", "board LEVEL ROW/ROW/…" (tile kinds, R a rocket,
/// . empty) with every reported pair, "booster Kind at x,y" once per booster button, "booster used Kind"
/// when one is spent, "score N", "praise WORD", "level completed", "sound CLIP delivered|silent" for every
/// playback handed to the sound device, "dialog LABEL at x,y" for each button of a two-button dialog once it
/// has opened, "gear at x,y" with the booster buttons, "paused" and "resumed" as the game pauses and resumes,
/// "pause BUTTON at x,y" for each button of the pause popup (by object name) once it has opened, "button LABEL
/// at x,y" for each labelled button of a popup once it has opened (after "dialog title TEXT" for a titled dialog), "banner TEXT" when the level-complete banner
/// comes up, "deposit BUTTON at x,y" (paypal, card, close, contact) once the deposit panel has opened and
/// "waiting on|off" when a waiting overlay comes and goes; on a first start also "tutorial pair at x1,y1 x2,y2"
/// when the hint points at its pair and "tutorial done" once it is lifted; "resized WxH" when the window's size
/// changes, after which the board, its pair and the booster buttons are reported again from the new layout.
/// With PAWPATH_SHOT_DIR set as well, it writes score.png after the first match, praise.png while the first
/// praise shows, bonus.png while the level-clear bonus is in flight, dialog.png while the first two-button
/// dialog is up, deposit.png once the deposit panel is open and deposit-waiting.png on the first frame of a
/// waiting overlay and wrongtap.png early in the first wrong-tap shake; and in any
/// scene, a file "shot-request" dropped into that folder holding lines "NAME" or "NAME FRAMES" (a name of
/// letters, digits, '-' and '_') is answered at the end of that frame or that many frames later with
/// NAME.png and a line "shot NAME PATH". For the feel of input: "grid x0,y0 dx,dy" (window pixels of tile
/// 0,0 and the step to the next column and row) with every board line, "shake r,c" when a tile starts its
/// wrong-tap shake, "hover Kind" when a booster button takes the mouse's hover, "cursor hand|default" when the
/// pointer's shape changes, "floating TEXT at x,y" when a floating text such as the Timer's "+30 s" appears,
/// "reshuffled" when a stuck board was reshuffled in play (with its toast), and "toast TEXT" (line breaks as
/// spaces) when a toast comes up.
/// </summary>
internal sealed class TestHooks : Component, EventListener<OnTilesMatchedEvent>, EventListener<int>, EventListener<BoosterChangedEvent>, EventListener<AdActionEvent>
{

    public const string EnvironmentVariable = "PAWPATH_TEST_HOOKS";
    public const string ShotDirVariable = "PAWPATH_SHOT_DIR";
    public const string SHOT_REQUEST_FILE = "shot-request";
    // Frames after the moment, so each picture shows the effect fully in: the score settled, the
    // praise word at full size, the bonus pop-up at its biggest over the board.
    private const int SCORE_SHOT_DELAY = 30;
    private const int PRAISE_SHOT_DELAY = 24;
    private const int BONUS_SHOT_DELAY = 55;
    private const int SHAKE_SHOT_DELAY = 5;
    // The board must sit still this long before its pixels are worth reporting.
    private const int STILL_FRAMES = 10;
    // The dialog's open animation is over by then.
    private const int DIALOG_STILL_FRAMES = 40;
    private const int DEPOSIT_STILL_FRAMES = 40;

    private static readonly List<(string name, int frames)> requestedShots = new();

    public static bool Requested => Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    private bool reported;
    private bool boostersReported;
    private readonly Dictionary<BoosterType, int> lastBoosterCount = new();
    private int stillFrames;
    private readonly Pair<Cell, Cell> pair = new();
    private readonly HashSet<WowFx> praisesShown = new();
    private readonly List<(int frame, string name)> shots = new();
    private readonly HashSet<string> shotsTaken = new();
    private int frame;
    private int dialogFrames;
    private readonly HashSet<Cell> shaking = new();
    private readonly HashSet<BoosterType> hovered = new();
    private readonly HashSet<FloatingText> floating = new();
    private bool handCursor;
    private string? shownToast;
    private int pausePopupFrames;
    private int depositFrames;
    private bool waitingWasShown;

    private static string? shotDir => Environment.GetEnvironmentVariable(ShotDirVariable) is { Length: > 0 } d ? d : null;
    private TutorialMeta? reportedTutorial;
    private int shownClock = -1;
    private bool rewardedReady;
    private FullScreenAdView? reportedAdClose;

    /// <summary>"store sheet PID", then "store sheet Buy|Cancel at x,y" when the store's purchase sheet opens, and "store sheet closed".</summary>
    public static void WatchStoreSheet()
    {
        Pawpath.Platform.Store.StoreSheet.opened += sheet =>
        {
            write($"store sheet {sheet.product?.definition.id}");
            // Once its panel has grown in, so the buttons are where a click finds them.
            AdSdkHost.after(PopupAnimator.OPEN_DURATION + 0.1f, () =>
            {
                if (Pawpath.Platform.Store.StoreSheet.current != sheet) return;
                if (sheet.buttonBuy is { } buy) write($"store sheet Buy at {screenText(buy.GameObject)}");
                if (sheet.buttonCancel is { } cancel) write($"store sheet Cancel at {screenText(cancel.GameObject)}");
            });
        };
        Pawpath.Platform.Store.StoreSheet.closed += _ => write("store sheet closed");
    }

    /// <summary>Every full-screen ad the simulated networks put up and take down, in any scene.</summary>
    public static void WatchAds()
    {
        FullScreenAdView.Opened += view =>
        {
            write($"ad open {(view.rewarded ? "Rewarded" : "Interstitial")} {view.network}");
            if (view.buttonSkip is { } skip) write($"ad skip at {screenText(skip)}");
        };
        FullScreenAdView.Closed += view => write($"ad closed {(view.finished ? "finished" : "early")}");
    }

    private static string screenText(GameObject go)
    {
        var at = Pawpath.Engine.GameHost.Current!.Viewport.ToScreen(go.LocalToWorld(Vector2.Zero));
        return string.Format(CultureInfo.InvariantCulture, "{0:0},{1:0}", at.X, at.Y);
    }

    public void OnEvent(AdActionEvent e) => write($"ad event {e.adAction} {e.adFormat}");

    public static void Attach(Engine.GameHost engine)
    {
        if (GameController.instance is null) return;
        var go = new GameObject("TestHooks");
        go.AddComponent<TestHooks>();
    }

    /// <summary>Answers shot requests in every scene, the loading screen included.</summary>
    public static void WatchShotRequests(Engine.GameHost engine)
    {
        if (shotDir is null) return;
        engine.FrameEnded += serveShotRequest;
    }

    private static void serveShotRequest(Engine.GameHost engine)
    {
        readShotRequests();
        for (var i = requestedShots.Count - 1; i >= 0; i--)
        {
            var (name, frames) = requestedShots[i];
            if (frames > 0)
            {
                requestedShots[i] = (name, frames - 1);
                continue;
            }
            requestedShots.RemoveAt(i);
            var path = Path.GetFullPath(Path.Combine(shotDir!, name + ".png"));
            write(engine.Backend.Window.SaveScreenshot(path) ? $"shot {name} {path}" : $"shot {name} failed");
        }
    }

    /// <summary>Lines "NAME" (this frame) or "NAME FRAMES" (that many frames later).</summary>
    private static void readShotRequests()
    {
        var request = Path.Combine(shotDir!, SHOT_REQUEST_FILE);
        if (!File.Exists(request)) return;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(request);
            File.Delete(request);
        }
        catch (IOException)
        {
            // Still being written: the next frame reads it.
            return;
        }
        foreach (var line in lines)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0) continue;
            var name = parts[0];
            var frames = 0;
            // The name becomes a file name: nothing that could leave the shot folder.
            var valid = name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')
                && (parts.Length == 1 || parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out frames));
            if (!valid)
            {
                write($"shot request refused: {line}");
                continue;
            }
            requestedShots.Add((name, frames));
        }
    }

    /// <summary>Reports what the sound device is handed, whether or not there is a device to hear it.</summary>
    public static void WatchSound(Engine.GameHost engine)
    {
        if (engine.Backend.Audio is not Pawpath.Engine.Raylib.RaylibAudio audio) return;
        audio.Played += e => write($"sound {e.Clip} {(e.Delivered ? "delivered" : "silent")}");
    }

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<OnTilesMatchedEvent>(this);
        EventRegister.StartEventListener<int>(this);
        Engine.FrameEnded += takeDueShots;
        Engine.ScreenResized += onResized;
        EventRegister.StartEventListener<BoosterChangedEvent>(this);
        EventRegister.StartEventListener<AdActionEvent>(this);
        Log.Written += onLog;
    }

    // The reshuffle's own log line; one while the board is built or restored is nobody's news.
    private void onLog(LogLevel level, string text)
    {
        if (!text.StartsWith("shuffle: ", StringComparison.Ordinal)) return;
        // The toast follows the line in the same call; look once it had its chance.
        Invoke(() =>
        {
            if (CanvasGlobal.instance?.toast is { } t && t.GameObject.ActiveSelf && t.textMessage?.Content == GameController.TOAST_RESHUFFLE) write("reshuffled");
        }, 0f);
    }

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<OnTilesMatchedEvent>(this);
        EventRegister.StopEventListener<int>(this);
        Engine.FrameEnded -= takeDueShots;
        Engine.ScreenResized -= onResized;
        EventRegister.StopEventListener<BoosterChangedEvent>(this);
        EventRegister.StopEventListener<AdActionEvent>(this);
        Log.Written -= onLog;
    }

    private void onResized(CanvasViewport viewport)
    {
        // Every reported position moved with the new viewport.
        write(string.Format(CultureInfo.InvariantCulture, "resized {0}x{1}", viewport.ScreenWidth, viewport.ScreenHeight));
        reported = false;
        boostersReported = false;
    }

    public void OnEvent(BoosterChangedEvent changed)
    {
        var type = changed.boosterType;
        var count = BoosterHelper.getBoosterCount(type);
        if (lastBoosterCount.TryGetValue(type, out var last) && count < last)
        {
            write($"booster used {type}");
            // The board changed under the hook's feet: report it again once it is still.
            reported = false;
        }
        lastBoosterCount[type] = count;
    }

    public void OnEvent(OnTilesMatchedEvent e)
    {
        write("matched");
        if (GameController.instance is { } gc) write($"cells {gc.cellLeft}");
        // The score hears the same event; read it once every listener has had its turn.
        Invoke(() => { if (HighScoreMeta.instance is { } meta) write($"score {meta.score}"); }, 0f);
        shotIn(SCORE_SHOT_DELAY, "score");
        reported = false;
    }

    public void OnEvent(int code)
    {
        if (code == GameEvent.LEVEL_CHANGED_EVENT) reported = false;
        if (code == GameEvent.GAME_PAUSED) write("paused");
        if (code == GameEvent.GAME_RESUMED) write("resumed");
        if (code == GameEvent.ON_LEVEL_COMPLETED)
        {
            write("level completed");
            shotIn(BONUS_SHOT_DELAY, "bonus");
        }
    }

    private void shotIn(int frames, string name)
    {
        if (shotDir is null || shotsTaken.Contains(name) || shots.Exists(s => s.name == name)) return;
        shots.Add((frame + frames, name));
    }

    private void takeDueShots(Engine.GameHost engine)
    {
        frame++;
        for (var i = shots.Count - 1; i >= 0; i--)
        {
            if (shots[i].frame > frame) continue;
            var name = shots[i].name;
            shots.RemoveAt(i);
            shotsTaken.Add(name);
            var path = Path.Combine(shotDir!, name + ".png");
            write(engine.Backend.Window.SaveScreenshot(path) ? $"shot {name} {Path.GetFullPath(path)}" : $"shot {name} failed");
        }
    }

    private void watchPraise()
    {
        if (WowMeta.instance is not { } wow) return;
        foreach (var fx in wow.GameObject.GetComponentsInChildren<WowFx>(includeInactive: true))
        {
            if (!fx.GameObject.ActiveInHierarchy)
            {
                praisesShown.Remove(fx);
                continue;
            }
            if (!praisesShown.Add(fx)) continue;
            write($"praise {fx.word?.Content}");
            shotIn(PRAISE_SHOT_DELAY, "praise");
        }
    }

    // Cached popups whose buttons were reported since they last opened.
    private readonly Dictionary<GameObject, int> popupStillFrames = new();

    /// <summary>"button LABEL at x,y" for every labelled button of a popup once its open animation is over.</summary>
    private void watchPopups()
    {
        var canvas = CanvasGlobal.instance;
        if (canvas is null) return;
        foreach (var go in canvas.GOCache.Values)
        {
            var popup = go.IsAlive() && go.ActiveInHierarchy ? go.GetComponent<Popup>() : null;
            if (popup is null || popup.isAnimating)
            {
                popupStillFrames.Remove(go);
                continue;
            }
            var frames = popupStillFrames.GetValueOrDefault(go) + 1;
            popupStillFrames[go] = frames;
            if (frames != DIALOG_STILL_FRAMES) continue;
            var inv = CultureInfo.InvariantCulture;
            if (popup is Dialog { textTitle: { Content.Length: > 0 } title }) write($"dialog title {title.Content}");
            foreach (var button in go.GetComponentsInChildren<Button>())
            {
                if (button.GameObject.GetComponentsInChildren<Text>().FirstOrDefault() is not { } label || label.Content.Length == 0) continue;
                var screen = Engine.Viewport.ToScreen(button.GameObject.LocalToWorld(Vector2.Zero));
                write(string.Format(inv, "button {0} at {1:0},{2:0}", label.Content, screen.X, screen.Y));
            }
        }
    }

    private bool bannerReported;

    /// <summary>"banner TEXT" when the level-complete banner comes up.</summary>
    private void watchBanner()
    {
        var showing = LevelCompleteMeta.instance is { isShowing: true };
        if (showing && !bannerReported) write($"banner {LevelCompleteMeta.instance!.textBanner?.Content}");
        bannerReported = showing;
    }

    private void watchDialog()
    {
        var canvas = CanvasGlobal.instance;
        GameObject? go = null;
        if (canvas is not null && canvas.GOCache.TryGetValue(CanvasGlobal.ID_DIALOG_TWO_BUTTON, out var cached)) go = cached;
        var dialog = go.IsAlive() && go!.ActiveInHierarchy ? go.GetComponent<Dialog>() : null;
        if (dialog is null || dialog.isAnimating)
        {
            dialogFrames = 0;
            return;
        }
        if (++dialogFrames != DIALOG_STILL_FRAMES) return;
        var inv = CultureInfo.InvariantCulture;
        foreach (var label in new[] { dialog.textButtonLeft, dialog.textButtonRight })
        {
            if (label?.GameObject.Parent is not { } button) continue;
            var screen = Engine.Viewport.ToScreen(button.LocalToWorld(Vector2.Zero));
            write(string.Format(inv, "dialog {0} at {1:0},{2:0}", label.Content, screen.X, screen.Y));
        }
        shotIn(0, "dialog");
    }

    private void watchPausePopup()
    {
        var canvas = CanvasGlobal.instance;
        GameObject? go = null;
        if (canvas is not null && canvas.GOCache.TryGetValue(nameof(PopupGamePaused), out var cached)) go = cached;
        var popup = go.IsAlive() && go!.ActiveInHierarchy ? go.GetComponent<PopupGamePaused>() : null;
        if (popup is null || popup.isAnimating)
        {
            pausePopupFrames = 0;
            return;
        }
        if (++pausePopupFrames != DIALOG_STILL_FRAMES) return;
        var inv = CultureInfo.InvariantCulture;
        foreach (var button in popup.GameObject.GetComponentsInChildren<Button>())
        {
            var screen = Engine.Viewport.ToScreen(button.GameObject.LocalToWorld(Vector2.Zero));
            write(string.Format(inv, "pause {0} at {1:0},{2:0}", button.GameObject.Name, screen.X, screen.Y));
        }
    }

    /// <summary>"deposit BUTTON at x,y" for the deposit panel's buttons once it has opened, and "waiting on|off".</summary>
    private void watchDeposit()
    {
        var waiting = WaittingUI.HasOpenedUI();
        if (waiting != waitingWasShown)
        {
            waitingWasShown = waiting;
            write(waiting ? "waiting on" : "waiting off");
            if (waiting) shotIn(0, "deposit-waiting");
        }
        if (DepositInfoUI.Instance is not { } panel || !panel.isShown)
        {
            depositFrames = 0;
            return;
        }
        if (++depositFrames != DEPOSIT_STILL_FRAMES) return;
        var inv = CultureInfo.InvariantCulture;
        foreach (var (name, button) in new[] { ("paypal", panel.OnPaypal), ("card", panel.OnCredit), ("close", panel.closeBtn), ("contact", panel.contactUsBtn) })
        {
            if (button is null) continue;
            var screen = Engine.Viewport.ToScreen(button.GameObject.LocalToWorld(Vector2.Zero));
            write(string.Format(inv, "deposit {0} at {1:0},{2:0}", name, screen.X, screen.Y));
        }
        shotIn(0, "deposit");
    }

    private static string boardText(GameController gc)
    {
        var rows = new List<string>();
        for (var r = 0; r < gc.boardSizeY; r++)
        {
            var row = new System.Text.StringBuilder();
            for (var c = 0; c < gc.boardSizeX; c++)
            {
                var cell = gc.cellMatrix[r, c];
                row.Append(cell is null ? "." : cell.cellId == GameController.ROCKET_CELL_ID ? "R" : cell.cellId.ToString(CultureInfo.InvariantCulture));
                if (c < gc.boardSizeX - 1) row.Append(',');
            }
            rows.Add(row.ToString());
        }
        return $"board {gc.level} {string.Join('/', rows)}";
    }

    private void watchClock()
    {
        if (GameController.instance is not { } gc) return;
        var shown = Math.Max(0, (int)MathF.Ceiling(gc.timeleft));
        if (shown == shownClock) return;
        shownClock = shown;
        write($"clock {shown}");
    }

    private void watchAds()
    {
        var ready = AdManager.existing is not null && AdManager.isRewardedAdReady();
        if (ready != rewardedReady)
        {
            rewardedReady = ready;
            write(ready ? "ad ready Rewarded" : "ad not ready Rewarded");
        }
        var view = FullScreenAdView.showing;
        if (view is null || !view.finished || view == reportedAdClose || view.buttonClose is not { } close) return;
        reportedAdClose = view;
        write($"ad close at {screenText(close)}");
    }

    // F9 clears the board as if its last pair had been matched (ten-level runs in window tests).
    private static void clearOnKey(GameController gc)
    {
        if (!gc.Engine.Input.GetKeyDown(Key.F9) || !gc.isReadyMatching()) return;
        gc.returnAllCellsToPool();
        gc.cellMatrix = new Cell?[gc.boardSizeY, gc.boardSizeX];
        gc.cellLeft = 0;
        write("board cleared by F9");
        gc.checkCellLeft();
    }

    protected override void Update()
    {
        watchPraise();
        reportTutorial();
        watchDialog();
        watchFeedback();
        watchPausePopup();
        watchPopups();
        watchBanner();
        watchDeposit();
        watchClock();
        watchAds();
        var gc = GameController.instance;
        if (gc is not null) clearOnKey(gc);
        if (reported || gc is null || !gc.isReadyMatching() || !isStill(gc))
        {
            stillFrames = 0;
            return;
        }
        if (++stillFrames < STILL_FRAMES) return;
        reported = true;
        if (!boostersReported) reportBoosters();
        write(boardText(gc));
        var origin = screenOf(gc, 0, 0);
        var step = new Vector2(screenOf(gc, 0, 1).X - origin.X, screenOf(gc, 1, 0).Y - origin.Y);
        write(string.Format(CultureInfo.InvariantCulture, "grid {0:0.#},{1:0.#} {2:0.##},{3:0.##}", origin.X, origin.Y, step.X, step.Y));
        if (!gc.checkForAnyMatchable(pair, null)) return;
        var a = screenOf(gc, pair.value1);
        var b = screenOf(gc, pair.value2);
        var inv = CultureInfo.InvariantCulture;
        write(string.Format(inv, "pair {0},{1} {2},{3} at {4:0},{5:0} {6:0},{7:0}",
            pair.value1.row, pair.value1.col, pair.value2.row, pair.value2.col, a.X, a.Y, b.X, b.Y));
        write($"cells {gc.cellLeft}");
    }

    private void reportBoosters()
    {
        if (BoosterMeta.instance is not { } meta) return;
        boostersReported = true;
        var inv = CultureInfo.InvariantCulture;
        foreach (var button in meta.listButtonBooster)
        {
            lastBoosterCount[button.boosterType] = BoosterHelper.getBoosterCount(button.boosterType);
            var at = Engine.Viewport.ToScreen(button.GameObject.LocalToWorld(Vector2.Zero));
            write(string.Format(inv, "booster {0} at {1:0},{2:0}", button.boosterType, at.X, at.Y));
        }
        if (Engine.Scenes.ActiveScene.Find(UiDirectorSetting.SCENE_PATH) is { } gear)
        {
            var at = Engine.Viewport.ToScreen(gear.LocalToWorld(Vector2.Zero));
            write(string.Format(inv, "gear at {0:0},{1:0}", at.X, at.Y));
        }
    }


    private void reportTutorial()
    {
        if (reportedTutorial is not null)
        {
            if (reportedTutorial.IsAlive()) return;
            reportedTutorial = null;
            write("tutorial done");
            return;
        }
        var tutorial = TutorialMeta.instance;
        var gc = GameController.instance;
        if (gc is null || tutorial is not { isShowingHint: true, pairMatchableCell: { } hinted }) return;
        reportedTutorial = tutorial;
        var a = screenOf(gc, hinted.value1);
        var b = screenOf(gc, hinted.value2);
        write(string.Format(CultureInfo.InvariantCulture, "tutorial pair at {0:0},{1:0} {2:0},{3:0}", a.X, a.Y, b.X, b.Y));
    }

    private static bool isStill(GameController gc)
    {
        // Until the hint shows its pair, its dim layer takes every tap.
        if (TutorialMeta.instance is { isWaitingForHint: true }) return false;
        if (gc.boardCanvasGroup is { } group && (group.Alpha < 0.999f || !group.BlocksRaycasts)) return false;
        var still = true;
        gc.iterateCellMatrix((_, _, cell) => still &= cell is null || !cell.isMoving);
        return still;
    }

    private void watchFeedback()
    {
        var toast = CanvasGlobal.instance?.toast;
        var message = toast is not null && toast.GameObject.ActiveInHierarchy ? toast.textMessage?.Content : null;
        if (message != shownToast)
        {
            shownToast = message;
            if (message is not null) write("toast " + message.Replace('\n', ' '));
        }
        if (Engine.Input.OverClickable != handCursor)
        {
            handCursor = Engine.Input.OverClickable;
            write(handCursor ? "cursor hand" : "cursor default");
        }
        if (BoosterMeta.instance is { } meta)
        {
            foreach (var button in meta.listButtonBooster)
            {
                var isHovered = button.GameObject.GetComponent<Button>() is { IsHovered: true };
                if (isHovered && hovered.Add(button.boosterType)) write($"hover {button.boosterType}");
                else if (!isHovered) hovered.Remove(button.boosterType);
            }
        }
        if (FloatingTextMeta.instance?.pool is { } texts)
        {
            foreach (var go in texts.pool)
            {
                if (go.GetComponent<FloatingText>() is not { } text) continue;
                if (!go.ActiveInHierarchy) floating.Remove(text);
                else if (floating.Add(text))
                {
                    var at = Engine.Viewport.ToScreen(go.LocalToWorld(Vector2.Zero));
                    write(string.Format(CultureInfo.InvariantCulture, "floating {0} at {1:0},{2:0}", text.text?.Content, at.X, at.Y));
                }
            }
        }
        if (GameController.instance is not { } gc) return;
        foreach (var cell in gc.cellMatrix)
        {
            if (cell is null) continue;
            if (cell.isShaking && shaking.Add(cell))
            {
                write(string.Format(CultureInfo.InvariantCulture, "shake {0},{1}", cell.row, cell.col));
                // A quarter into the shake its swing is at its widest.
                shotIn(SHAKE_SHOT_DELAY, "wrongtap");
            }
            else if (!cell.isShaking) shaking.Remove(cell);
        }
    }

    private Vector2 screenOf(GameController gc, Cell cell) => screenOf(gc, cell.row, cell.col);

    private Vector2 screenOf(GameController gc, int row, int col)
    {
        var local = Cell.gridPosition(row, col);
        var world = gc.boardTransform!.LocalToWorld(new Vector2(local.X, local.Y));
        return Engine.Viewport.ToScreen(world);
    }

    public static void write(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
