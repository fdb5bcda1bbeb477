using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// The engine host: owns the object tree, clocks, routines, tweens, input, resources and the backend,
/// and runs one frame at a time.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<Component?> _live = new();
    private readonly List<Component> _liveAdds = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<GameObject> _scratchRoots = new();
    private readonly SceneWalker _walker;
    // Unchanged-frame detection: the last drawn frame's fingerprint and what forces the next draw.
    private readonly FrameFingerprint _fingerprint;
    private readonly bool _skipUnchanged;
    private readonly bool _retainCanvas;
    // What the renderer's kept picture shows, tile by tile; compared with each frame's to find what to redraw.
    private readonly DamageGrid _shownDamage = new();
    private readonly List<PixelRect> _regions = new();
    private bool _shownValid;
    private Color _shownClear;
    private bool _fingerprinted;
    private bool _changed;
    private ulong _drawnFingerprint;
    private bool _redrawRequested = true;
    private bool _frameSkipped;
    private int _framesSinceDraw;
    private Vector2 _lastPointer;
    // A still window is redrawn this often anyway: some window systems drop the contents of covered windows.
    private const int RefreshFrames = 60;
    private bool _shutDown;
    private bool _focused = true;
    private bool _paused;
    private bool _disposed;

    public GameHost(IBackend backend, GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        Backend = backend;
        ClearColor = options.ClearColor;
        Current = this;
        Time = new EngineTime();
        Scenes = new SceneManager();
        Routines = new RoutineScheduler(Time);
        Tweens = new TweenManager(this);
        Input = new InputSystem(this);
        Dispatcher = new MainThreadDispatcher();
        Random = new SharedRandom(options.Seed);
        Rng.Shared = Random;
        Resources = new ResourceRegistry(this, options.AssetRoot ?? ResourceRegistry.FindAssetRoot());
        _walker = new SceneWalker(this);
        _fingerprint = new FrameFingerprint(backend.Renderer);
        _skipUnchanged = options.SkipUnchangedFrames;
        _retainCanvas = options.RetainCanvas;
        Viewport = CanvasViewport.Compute(backend.Window.Width, backend.Window.Height);
        _focused = backend.Window.IsFocused;
    }

    /// <summary>The running engine (one per process at a time).</summary>
    public static GameHost? Current { get; private set; }

    public IBackend Backend { get; }
    public EngineTime Time { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public InputSystem Input { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public SharedRandom Random { get; }
    public ResourceRegistry Resources { get; }
    public CanvasViewport Viewport { get; private set; }
    public Color ClearColor { get; set; }
    public bool QuitRequested { get; private set; }
    public bool IsFocused => _focused;
    public bool IsPaused => _paused;
    /// <summary>Raised at the end of every frame, drawn or skipped (screenshots, frame limits).</summary>
    public event Action<GameHost>? FrameEnded;

    /// <summary>Unchanged frames are not drawn (<see cref="GameHostOptions.SkipUnchangedFrames"/>).</summary>
    public bool SkipsUnchangedFrames => _skipUnchanged;

    /// <summary>The window rectangles the last drawn frame redrew into the kept picture (empty: none, it was shown as kept).</summary>
    public IReadOnlyList<PixelRect> LastRedrawnRegions => _regions;

    /// <summary>Whether drawn frames go through the renderer's kept picture, redrawing only what changed.</summary>
    public bool RedrawsChangedRegionsOnly => _retainCanvas && Backend.Renderer is IRetainedCanvas { RetainsCanvas: true };

    /// <summary>Frames drawn since start; with <see cref="GameHostOptions.SkipUnchangedFrames"/>, fewer than frames run.</summary>
    public long DrawnFrames { get; private set; }
    /// <summary>Whether the frame that just ran was drawn, and why.</summary>
    public bool LastFrameDrawn { get; private set; }
    public RedrawReason LastRedrawReason { get; private set; }
    /// <summary>Frames skipped in a row before the last drawn one.</summary>
    public int StillFramesBeforeLastDraw { get; private set; }

    /// <summary>Draws the next frame even if nothing in it changed.</summary>
    public void RequestRedraw() => _redrawRequested = true;

    /// <summary>
    /// If this frame was skipped as unchanged, draws it now, so that its picture is in the back buffer (a
    /// screenshot at the end of the frame reads it there).
    /// </summary>
    public void DrawSkippedFrame()
    {
        if (!_frameSkipped) return;
        _frameSkipped = false;
        DrawScene(RedrawReason.Requested);
    }

    /// <summary>Asks the main loop to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>The object whose graphic the pointer would hit at a canvas point.</summary>
    public GameObject? Raycast(Vector2 canvasPoint) => _walker.Raycast(canvasPoint);

    /// <summary>Runs the main loop until the window closes or <see cref="Quit"/> is called.</summary>
    public void Run(int maxFrames = 0)
    {
        var frames = 0;
        while (!QuitRequested)
        {
            Backend.PollEvents();
            if (Backend.Window.CloseRequested) break;
            SyncWindowState();
            if (_paused)
            {
                // A minimised game gets no frames, like an app in the background.
                Backend.WaitWhileIdle();
                continue;
            }
            Frame(Backend.FrameSeconds);
            frames++;
            if (maxFrames > 0 && frames >= maxFrames) break;
        }
        Shutdown();
    }

    /// <summary>One frame of <paramref name="seconds"/> (tests and the headless backend).</summary>
    public void Step(float seconds = 1f / 60f)
    {
        Backend.PollEvents();
        SyncWindowState();
        if (_paused)
        {
            // No frame while minimised, but the wall clock goes on (and Advance must not wait forever).
            Time.PassIdle(seconds);
            return;
        }
        Frame(seconds);
    }

    public void RunFrames(int count, float seconds = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Step(seconds);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds, float frameSeconds = 1f / 60f)
    {
        var end = Time.RealtimeAsDouble + seconds - 1e-7;
        while (Time.RealtimeAsDouble < end) Step(frameSeconds);
    }

    private CursorShape _cursor;

    private void Frame(float seconds)
    {
        Time.Advance(seconds);
        var w = Backend.Window;
        if (w.Width != Viewport.ScreenWidth || w.Height != Viewport.ScreenHeight)
        {
            Viewport = CanvasViewport.Compute(w.Width, w.Height);
            ScreenResized?.Invoke(Viewport);
        }

        Dispatcher.RunPending();
        Input.Process(Backend.Input, Viewport);
        var cursor = Input.OverClickable ? CursorShape.Hand : CursorShape.Default;
        if (cursor != _cursor)
        {
            _cursor = cursor;
            Backend.Window.SetCursor(cursor);
        }

        MergeLiveAdds();
        RunStarts();
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if (c is null || !c.IsLive || c.NeedsStart) continue;
            try { c.Update(); }
            catch (Exception e) { Log.Error($"{c}.Update failed: {e}"); }
        }
        Routines.Tick(endOfFrame: false);
        Tweens.Update(Time);
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if (c is null || !c.IsLive || c.NeedsStart) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Log.Error($"{c}.LateUpdate failed: {e}"); }
        }
        CompactLive();

        Backend.Audio.Update();
        _frameSkipped = false;
        _fingerprinted = false;
        if (_skipUnchanged || RedrawsChangedRegionsOnly) Fingerprint();
        if (!_skipUnchanged) DrawScene(RedrawReason.Always);
        else if (RedrawNeeded() is { } reason) DrawScene(reason);
        else
        {
            _frameSkipped = true;
            LastFrameDrawn = false;
            _framesSinceDraw++;
        }

        Routines.Tick(endOfFrame: true);
        FrameEnded?.Invoke(this);
        _frameSkipped = false;
        ProcessDestroys();
        Scenes.ProcessLoads();
    }

    private void DrawScene(RedrawReason reason)
    {
        var r = Backend.Renderer;
        // The very first frame goes straight to the window: the kept picture's set-up (and, under software GL,
        // compiling the shaders that draw into it) would only hold up the first sight of the game.
        if (_fingerprinted && DrawnFrames > 0 && RedrawsChangedRegionsOnly && r is IRetainedCanvas canvas) DrawChangedRegions(canvas);
        else
        {
            _regions.Clear();
            _shownValid = false;
            r.BeginFrame(ClearColor, Viewport);
            _walker.Draw(r);
            r.EndFrame();
        }
        DrawnFrames++;
        LastFrameDrawn = true;
        LastRedrawReason = reason;
        StillFramesBeforeLastDraw = _framesSinceDraw;
        _framesSinceDraw = 0;
    }

    /// <summary>
    /// Redraws into the kept picture only the tiles whose draw calls differ from what it shows, one walk of the
    /// scene per region (scissored), then shows it: a clock's digits cost their own rectangle, not the window.
    /// </summary>
    private void DrawChangedRegions(IRetainedCanvas canvas)
    {
        var r = Backend.Renderer;
        var damage = _fingerprint.Damage;
        if (!_shownValid || !canvas.CanvasValid || _shownClear != ClearColor || !damage.SameSize(_shownDamage))
        {
            _regions.Clear();
            _regions.Add(damage.Whole);
        }
        else damage.Diff(_shownDamage, _regions);
        canvas.BeginRetainedFrame(ClearColor, Viewport);
        for (var i = 0; i < _regions.Count; i++)
        {
            canvas.BeginRegion(_regions[i]);
            _walker.Draw(r);
            canvas.EndRegion();
        }
        r.EndFrame();
        _shownDamage.CopyFrom(damage);
        _shownClear = ClearColor;
        _shownValid = true;
    }

    /// <summary>
    /// Walks the scene into a fingerprint of every draw call it would make (and the tiles each reaches); that
    /// walk costs microseconds, the drawing it saves milliseconds.
    /// </summary>
    private void Fingerprint()
    {
        var fp = _fingerprint;
        fp.BeginFrame(ClearColor, Viewport);
        _walker.Draw(fp);
        fp.EndFrame();
        _changed = fp.Value != _drawnFingerprint;
        _drawnFingerprint = fp.Value;
        _fingerprinted = true;
    }

    /// <summary>Why this frame must be drawn, or null when it would repeat the last drawn picture.</summary>
    private RedrawReason? RedrawNeeded()
    {
        var changed = _changed;

        var input = Backend.Input;
        var pointer = input.PointerPosition;
        var inputSeen = pointer != _lastPointer || input.PointerPressed || input.PointerReleased || input.PointerHeld
            || input.WheelDelta != 0 || !input.TypedText.IsEmpty;
        _lastPointer = pointer;

        if (_redrawRequested)
        {
            _redrawRequested = false;
            return RedrawReason.Requested;
        }
        if (inputSeen) return RedrawReason.Input;
        if (changed) return RedrawReason.Changed;
        if (_framesSinceDraw + 1 >= RefreshFrames) return RedrawReason.Refresh;
        return null;
    }

    /// <summary>Raised when the window's size changes, with the new mapping.</summary>
    public event Action<CanvasViewport>? ScreenResized;

    private void SyncWindowState()
    {
        var w = Backend.Window;
        var closing = w.CloseRequested;
        var focused = w.IsFocused && !closing;
        if (focused != _focused)
        {
            _focused = focused;
            _redrawRequested = true;
            Broadcast(static (c, v) => c.OnApplicationFocus(v), focused);
        }
        var paused = w.IsMinimized && !closing;
        if (paused != _paused)
        {
            _paused = paused;
            _redrawRequested = true;
            Broadcast(static (c, v) => c.OnApplicationPause(v), paused);
        }
    }

    /// <summary>Closing: focus lost first (so the game can save), then every object is torn down.</summary>
    private void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        if (_focused)
        {
            _focused = false;
            Broadcast(static (c, v) => c.OnApplicationFocus(v), false);
        }
        Scenes.DestroyAll();
        _live.Clear();
        _liveAdds.Clear();
        Routines.Clear();
    }

    /// <summary>Delivers a notification to every live component.</summary>
    public void Broadcast(Action<Component, bool> call, bool value)
    {
        var snapshot = new List<Component>(_live.Count + _liveAdds.Count);
        foreach (var c in _live) if (c is not null) snapshot.Add(c);
        snapshot.AddRange(_liveAdds);
        foreach (var c in snapshot)
        {
            if (!c.IsLive) continue;
            try { call(c, value); }
            catch (Exception e) { Log.Error($"{c} failed on a notification: {e}"); }
        }
    }

    /// <summary>Sends focus notifications as if the window had gained or lost focus (tests, tools).</summary>
    public void SimulateFocus(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        Broadcast(static (c, v) => c.OnApplicationFocus(v), focused);
    }

    internal void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c} failed: {e}"); }
    }

    internal void RegisterLive(Component c)
    {
        if (c.UpdateSlot >= 0) return;
        if (!_liveAdds.Contains(c)) _liveAdds.Add(c);
    }

    internal void UnregisterLive(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            _live[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
        }
        else _liveAdds.Remove(c);
    }

    private void MergeLiveAdds()
    {
        for (var i = 0; i < _liveAdds.Count; i++)
        {
            var c = _liveAdds[i];
            if (!c.IsLive || c.UpdateSlot >= 0) continue;
            c.UpdateSlot = _live.Count;
            _live.Add(c);
            if (c.NeedsStart) _startQueue.Add(c);
        }
        _liveAdds.Clear();
    }

    private void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.IsLive && c.NeedsStart) c.RunStart();
        }
        _startQueue.Clear();
    }

    private void CompactLive()
    {
        var w = 0;
        for (var i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (c is null) continue;
            c.UpdateSlot = w;
            _live[w++] = c;
        }
        if (w < _live.Count) _live.RemoveRange(w, _live.Count - w);
    }

    internal void QueueDestroy(GameObject go) => _destroyObjects.Add(go);
    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    private void ProcessDestroys()
    {
        for (var i = 0; i < _destroyComponents.Count; i++) _destroyComponents[i].DestroyFromObject();
        _destroyComponents.Clear();
        for (var i = 0; i < _destroyObjects.Count; i++) _destroyObjects[i].DestroyNow();
        _destroyObjects.Clear();
    }

    /// <summary>Destroys an object at once, outside the frame (tests, scene teardown).</summary>
    public static void DestroyImmediate(GameObject go) => go.DestroyNow();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Shutdown();
        if (Current == this) Current = null;
    }
}
