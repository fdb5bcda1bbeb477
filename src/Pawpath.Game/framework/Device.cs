/*
 * Derives layout sizes from the screen size, the orientation and the fixed design size, and holds
 * them in static fields. Each size getter calls ensure, which runs the full computation on first
 * use and again when GameHost.Current has become another instance. The adaptive sizes must come
 * last, as they need the aspects of both the screen and the oriented design. A window resize
 * repeats the screen and adaptive steps and then raises screenSizeChanged. Apart from this, the
 * class ranks the machine by processor count and frequency.
 */
using Pawpath.Engine;

namespace Quillmar
{
    /// <summary>
    /// Design size, screen size and the adaptive sizes layout code uses. On the desktop the window is the
    /// screen: the sizes follow the window whenever it is resized.
    /// </summary>
    public static class Device
    {
        public const float DESIGN_WIDTH = 1080f;
        public const float DESIGN_HEIGHT = 1920f;

        /// <summary>
        /// ensure reads this only before the first initialisation; a later change leaves the sizes
        /// alone until setScreenOrientation is called with it.
        /// </summary>
        public static ScreenOrientation designOrientation = ScreenOrientation.Portrait;

        private static ScreenOrientation _screenOrientation = ScreenOrientation.Portrait;
        private static float _orientedDesignWidth, _orientedDesignHeight, _orientedDesignAspect;
        private static float _expandedWidth, _expandedHeight;
        private static float _matchedWidthWidth, _matchedWidthHeight, _matchedHeightWidth, _matchedHeightHeight;
        private static int _screenWidth, _screenHeight;
        private static float _screenAspect;
        private static bool _initialized;
        private static GameHost? _hookedEngine;
        private static DevicePerformance? _performance;

        public static ScreenOrientation screenOrientation { get { ensure(); return _screenOrientation; } }
        public static float orientedDesignWidth { get { ensure(); return _orientedDesignWidth; } }
        public static float orientedDesignHeight { get { ensure(); return _orientedDesignHeight; } }
        public static float orientedDesignAspect { get { ensure(); return _orientedDesignAspect; } }
        public static float expandedWidth { get { ensure(); return _expandedWidth; } }
        public static float expandedHeight { get { ensure(); return _expandedHeight; } }
        public static float matchedWidthWidth { get { ensure(); return _matchedWidthWidth; } }
        public static float matchedWidthHeight { get { ensure(); return _matchedWidthHeight; } }
        public static float matchedHeightWidth { get { ensure(); return _matchedHeightWidth; } }
        public static float matchedHeightHeight { get { ensure(); return _matchedHeightHeight; } }
        public static int screenWidth { get { ensure(); return _screenWidth; } }
        public static int screenHeight { get { ensure(); return _screenHeight; } }
        public static float screenAspect { get { ensure(); return _screenAspect; } }

        /// <summary>
        /// A desktop window cannot be turned: the orientation is recorded and the window's sides are read
        /// as that orientation's width and height.
        /// </summary>
        public static void setScreenOrientation(ScreenOrientation orientation)
        {
            _screenOrientation = orientation;
            _initialized = true;
            // Hooking comes before the sizes are read, so ensure then finds a matching host and
            // does not compute again.
            hook();
            initScreenSize();
            initOrientedDesignSize();
            initAdaptiveSizes();
        }

        /// <summary>
        /// The window's drawable size as shown. A phone reports its sides in the sensor's frame and they
        /// are sorted by orientation; a desktop window is never turned, so its sides are what the canvas
        /// shows, even when a landscape window shows the portrait design.
        /// </summary>
        public static void initScreenSize()
        {
            // Without a running engine (tools, early start-up) the design screen stands in.
            var viewport = GameHost.Current?.Viewport;
            _screenWidth = viewport?.ScreenWidth ?? (int)DESIGN_WIDTH;
            _screenHeight = viewport?.ScreenHeight ?? (int)DESIGN_HEIGHT;
            // The cast forces float division; the fallback of 1080 by 1920 gives 0.5625, where
            // integer division would give 0.
            _screenAspect = (float)_screenWidth / _screenHeight;
        }

        public static void initOrientedDesignSize()
        {
            // Only the two landscape values swap the sides; Unknown and AutoRotation are laid out
            // as portrait.
            var landscape = _screenOrientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
            _orientedDesignWidth = landscape ? DESIGN_HEIGHT : DESIGN_WIDTH;
            _orientedDesignHeight = landscape ? DESIGN_WIDTH : DESIGN_HEIGHT;
            _orientedDesignAspect = _orientedDesignWidth / _orientedDesignHeight;
        }

        public static void initAdaptiveSizes()
        {
            // The side that would fall short grows, so the expanded size always holds the whole
            // design. In portrait, a 1080 x 2400 screen has aspect 0.45 and gives 1080 by 2400; a
            // 1200 x 1600 screen has aspect 0.75 and gives 1440 by 1920.
            if (_screenAspect < _orientedDesignAspect)
            {
                _expandedWidth = _orientedDesignWidth;
                _expandedHeight = _expandedWidth / _screenAspect;
            }
            else
            {
                _expandedHeight = _orientedDesignHeight;
                _expandedWidth = _expandedHeight * _screenAspect;
            }
            // Each matched pair pins one side to the design whatever the aspect, so the other may
            // end up smaller than the design: at aspect 0.75 the matched-width height is 1080 /
            // 0.75 = 1440, below 1920.
            _matchedWidthWidth = _orientedDesignWidth;
            _matchedWidthHeight = _matchedWidthWidth / _screenAspect;
            _matchedHeightHeight = _orientedDesignHeight;
            _matchedHeightWidth = _matchedHeightHeight * _screenAspect;
        }

        public static bool isOrientationPortrait() => isPortrait(screenOrientation);

        /// <summary>
        /// Compares portrait against landscape, so Portrait matches PortraitUpsideDown. A design
        /// value that is not portrait is checked as landscape, and a screen value of Unknown or
        /// AutoRotation gives false in both branches.
        /// </summary>
        public static bool isCurrentOrientationSameWithDesignedOne() => isPortrait(designOrientation)
            ? isPortrait(screenOrientation)
            : screenOrientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

        /// <summary>From this machine's processor count and frequency, read once.</summary>
        public static DevicePerformance getDevicePerformance()
        {
            if (_performance is null)
            {
                var info = DeviceInfo.Read();
                _performance = getDevicePerformance(info.ProcessorCount, info.ProcessorFrequencyMHz);
            }
            return _performance.Value;
        }

        public static DevicePerformance getDevicePerformance(int processorCount, int frequencyMHz)
        {
            var n = processorCount;
            var f = frequencyMHz;
            // More than four processors rank High or better at any frequency, and four need over
            // 1700 MHz: 4 at 1800 is High, 4 at 2000 is XHigh.
            if (n > 4 || (n == 4 && f > 1700)) return f < 2000 ? DevicePerformance.High : DevicePerformance.XHigh;
            // Reached only by four processors at up to 1700 MHz, or by fewer. Two at 2000 are Low
            // and two at 2400 Medium; four at 1300 are Low and four at 1700 Medium.
            if ((n <= 2 && f <= 2000) || (n <= 4 && f < 1400)) return DevicePerformance.Low;
            return DevicePerformance.Medium;
        }

        /// <summary>Only Android builds can be emulators; the desktop never is.</summary>
        public static bool isEmulator() => false;

        /// <summary>The emulator signs in Android's build fields (kept for a phone build).</summary>
        public static bool looksLikeEmulator(string? fingerprint, string? model, string? manufacturer, string? brand,
            string? device, string? product)
        {
            // A null or empty field counts as no match, and the comparison is case-sensitive.
            static bool starts(string? s, string p) => !string.IsNullOrEmpty(s) && s.StartsWith(p, StringComparison.Ordinal);
            static bool has(string? s, string p) => !string.IsNullOrEmpty(s) && s.Contains(p, StringComparison.Ordinal);
            return starts(fingerprint, "generic") || starts(fingerprint, "unknown")
                || has(model, "google_sdk") || has(model, "Emulator") || has(model, "Android SDK built for x86")
                || has(manufacturer, "Genymotion")
                || (starts(brand, "generic") && starts(device, "generic"))
                || (!string.IsNullOrEmpty(product) && product == "google_sdk");
        }

        private static bool isPortrait(ScreenOrientation o) =>
            o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

        /// <summary>
        /// First use starts from designOrientation. After a change of host, including to or from
        /// null, the recorded orientation is kept and only the sizes are computed anew. Otherwise
        /// this costs two comparisons, so getters can call it freely.
        /// </summary>
        private static void ensure()
        {
            if (!_initialized) setScreenOrientation(designOrientation);
            else if (!ReferenceEquals(_hookedEngine, GameHost.Current)) setScreenOrientation(_screenOrientation);
        }

        /// <summary>
        /// Moves the one resize subscription from the previous host to the current one. The early
        /// return matters because setScreenOrientation may run many times on the same host, and a
        /// second subscription would run the handler twice per resize.
        /// </summary>
        private static void hook()
        {
            var engine = GameHost.Current;
            if (ReferenceEquals(engine, _hookedEngine)) return;
            if (_hookedEngine is not null) _hookedEngine.ScreenResized -= onScreenResized;
            _hookedEngine = engine;
            if (engine is not null) engine.ScreenResized += onScreenResized;
        }

        private static Action? _screenSizeChanged;

        /// <summary>Raised after the sizes were recomputed for a resized window (layout follows it).</summary>
        public static event Action screenSizeChanged
        {
            // A subscriber may arrive before any size was read; without ensure no host would be
            // hooked and it would hear of no resize.
            add { ensure(); _screenSizeChanged += value; }
            remove => _screenSizeChanged -= value;
        }

        /// <summary>
        /// Sizes are read again through GameHost.Current, not from the argument. The oriented
        /// design size depends on the orientation alone, so it is not recomputed. Subscribers are
        /// called last and therefore read the new values.
        /// </summary>
        private static void onScreenResized(CanvasViewport viewport)
        {
            initScreenSize();
            initAdaptiveSizes();
            _screenSizeChanged?.Invoke();
        }

        private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

        /// <summary>
        /// Unsubscribes while the reference is still held, or the old host would keep calling the
        /// handler. The computed sizes may stay, since clearing _initialized makes the next getter
        /// replace them.
        /// </summary>
        internal static void resetForTests()
        {
            if (_hookedEngine is not null) _hookedEngine.ScreenResized -= onScreenResized;
            _hookedEngine = null;
            _initialized = false;
            _performance = null;
            _screenSizeChanged = null;
            designOrientation = ScreenOrientation.Portrait;
            _screenOrientation = ScreenOrientation.Portrait;
        }
    }
}
