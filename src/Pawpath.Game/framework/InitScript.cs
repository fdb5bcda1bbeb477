using Pawpath.Engine;

namespace Quillmar
{
    /// <summary>
    /// The start-up object of the loading scene: configures the engine and loads the persisted state
    /// before anything else runs, then lives as long as the app and hosts routines that must outlive a scene.
    /// </summary>
    public sealed class InitScript : Component
    {
        public const string OBJECT_NAME = "InitScript";
        public const int TARGET_FRAME_RATE = 60;
        public const int TWEEN_CAPACITY = 500;
        public const int SEQUENCE_CAPACITY = 100;

        public static InitScript? instance;

        /// <summary>Lets the goods code classify products from the built-in catalogue without a store.</summary>
        public bool fakeIapPurchase;

        /// <summary>The start-up steps this object ran, in order (empty on a copy that removed itself).</summary>
        public readonly List<string> completedSteps = new();

        /// <summary>The start-up steps, in the order they must run: later Parts read what earlier ones load.</summary>
        internal static readonly (string name, Action run)[] startupSteps =
        {
            ("frame rate", () => Time.TargetFrameRate = TARGET_FRAME_RATE),
            // Our input is a single pointer already, so there is no multi-touch to switch off.
            ("single touch", () => { }),
            // A desktop screen saver is the user's business; there is no per-app sleep timeout to set.
            ("no screen sleep", () => { }),
            ("orientation", () => Device.setScreenOrientation(Device.designOrientation)),
            ("settings", GameSetting.init),
            ("skin", SkinHelper.init),
            ("boosters", BoosterHelper.init),
            ("best score", HighScoreHelper.init),
            ("rating", RatingHelper.init),
            ("tweens", () => GameHost.Current!.Tweens.SetCapacity(TWEEN_CAPACITY, SEQUENCE_CAPACITY)),
        };

        protected override void Awake()
        {
            if (instance.IsAlive() && instance != this)
            {
                GameObject.Destroy(GameObject);
                return;
            }
            instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
            RUtils.callbackHost = this;
            foreach (var (name, run) in startupSteps)
            {
                // One broken step (a damaged preference, say) must not leave the rest of the state unloaded.
                try { run(); }
                catch (Exception e) { Log.Error($"Start-up step '{name}' failed: {e}"); }
                completedSteps.Add(name);
            }
            // Tracking consent ("consent_agreed") is asked and stored only on iOS, never by this desktop build.
        }

        protected override void Start()
        {
            // A copy that removed itself still gets this first frame before it is gone.
            if (instance != this) return;
            AdManager.instance.startupInit();
        }

        protected override void OnDestroy()
        {
            if (instance != this) return;
            instance = null;
            if (ReferenceEquals(RUtils.callbackHost, this)) RUtils.callbackHost = null;
        }

        /// <summary>
        /// Makes what every scene relies on, once: the start-up object (which runs the start-up steps),
        /// the sound manager and the global canvas. The loading scene calls it first; a game scene opened
        /// directly (tests, screenshots) calls it too, and then it does nothing more than the first call did.
        /// </summary>
        public static InitScript ensureServices()
        {
            if (!instance.IsAlive())
            {
                var go = new GameObject(OBJECT_NAME);
                go.AddComponent<InitScript>();
            }
            SoundManager.create();
            CanvasGlobal.create();
            PayCenterServices.create();
            return instance!;
        }

        private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

        internal static void resetForTests() => instance = null;
    }
}
