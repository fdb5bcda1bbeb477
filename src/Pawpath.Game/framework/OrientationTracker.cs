using System.Collections;
using Pawpath.Engine;

namespace Quillmar
{
    /// <summary>
    /// Polls the orientation twice a second and announces each change. A desktop has no orientation
    /// sensor and reads portrait; with the developer shortcuts on, Ctrl+1..4 simulate portrait, upside down,
    /// landscape left and right.
    /// </summary>
    public class OrientationTracker : Component
    {
        public const float POLL_SECONDS = 0.5f;

        public bool debugEditorOrientation;
        public ScreenOrientation simulateOrientation = ScreenOrientation.Portrait;
        public bool onlyTriggerEvent;
        public ScreenOrientation lastOrientation = ScreenOrientation.Portrait;
        /// <summary>Ctrl+1..4 switch the simulated orientation: a debugging aid, so only with the developer shortcuts.</summary>
        public bool keyboardSimulation = GameBootContext.current.developerShortcuts;

        private Routine? tracking;
        private static ScreenOrientation? announced;

        /// <summary>
        /// The orientation the turning content faces: the last one announced, else the applied one. Tiles and
        /// buttons that were inactive when it was announced (pooled, hidden) take it when they come back.
        /// </summary>
        public static ScreenOrientation currentOrientation => announced ?? Device.screenOrientation;

        protected override void OnEnable()
        {
            // A re-enabled tracker picks up where it stopped; the first start begins in Start.
            if (Started) tracking = StartRoutine(trackOrientation());
        }

        protected override void Start()
        {
            lastOrientation = Device.screenOrientation;
            tracking = StartRoutine(trackOrientation());
        }

        protected override void Update()
        {
            if (keyboardSimulation) readSimulationKeys();
        }

        public IEnumerator trackOrientation()
        {
            // Real time: a paused game (time scale 0) still follows the screen. One wait for every poll, so
            // a steady frame allocates nothing.
            var poll = new WaitForSecondsRealtime(POLL_SECONDS);
            while (true)
            {
                yield return poll;
                var orientation = getDeviceOrientation();
                if (orientation == lastOrientation) continue;
                lastOrientation = orientation;
                applyOrientation();
            }
        }

        public ScreenOrientation getDeviceOrientation()
        {
            var reading = debugEditorOrientation ? simulateOrientation : readPhysicalOrientation();
            // Face up, face down and undetermined keep what is applied.
            return isScreenOrientation(reading) ? reading : lastOrientation;
        }

        public void applyOrientation()
        {
            if (!onlyTriggerEvent) Device.setScreenOrientation(lastOrientation);
            announced = lastOrientation;
            EventManager.TriggerEvent(new ScreenOrientationChangedEvent(lastOrientation));
        }

        private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

        internal static void resetForTests() => announced = null;

        /// <summary>The sensor's reading; the desktop window is always upright.</summary>
        protected virtual ScreenOrientation readPhysicalOrientation() => ScreenOrientation.Portrait;

        private void readSimulationKeys()
        {
            if (!GameInput.GetKey(Key.LeftControl) && !GameInput.GetKey(Key.RightControl)) return;
            ScreenOrientation? chosen =
                GameInput.GetKeyDown(Key.D1) ? ScreenOrientation.Portrait
                : GameInput.GetKeyDown(Key.D2) ? ScreenOrientation.PortraitUpsideDown
                : GameInput.GetKeyDown(Key.D3) ? ScreenOrientation.LandscapeLeft
                : GameInput.GetKeyDown(Key.D4) ? ScreenOrientation.LandscapeRight
                : null;
            if (chosen is not { } o) return;
            debugEditorOrientation = true;
            simulateOrientation = o;
            Log.Info($"Simulating orientation {o}");
        }

        private static bool isScreenOrientation(ScreenOrientation o) => o is ScreenOrientation.Portrait
            or ScreenOrientation.PortraitUpsideDown or ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
    }
}
