using System.Collections;
using Pawpath.Engine;

namespace Quillmar
{
    /// <summary>
    /// The loading screen: brings up the remaining start-up objects one by one, stays up a minimum
    /// time, loads the game scene and fades away over the game's first frames.
    /// </summary>
    public sealed class LoadingScene : Component
    {
        public const float LOAD_INTERVAL = 0.1f;
        public const float MIN_LOADING_TIME = 3f;
        /// <summary>The longer first showing when the plain preference "sessions" is 1 (nothing here writes it).</summary>
        public const float FIRST_SESSION_MIN_LOADING_TIME = 5f;
        public const float FADE_OUT_DURATION = 0.3f;
        public const string KEY_SESSIONS = "sessions";
        public const string KEY_CONSENT_AGREED = "consent_agreed";

        // The platform's tracking statuses.
        public const int TRACKING_NOT_DETERMINED = 0;
        public const int TRACKING_RESTRICTED = 1;
        public const int TRACKING_DENIED = 2;
        public const int TRACKING_AUTHORIZED = 3;

        /// <summary>The loading screen's canvas: kept across the switch to the game scene, then faded out.</summary>
        public CanvasGroup? rootCanvas;
        /// <summary>Inactive in the scene; brought up in order.</summary>
        public GameObject[] objectsToLoad = Array.Empty<GameObject>();
        /// <summary>Fills over the time the screen stays up.</summary>
        public ProgressBar? progressBar;

        private bool loading;
        private float elapsed;
        private float expectedTime = MIN_LOADING_TIME;

        /// <summary>The load of the game scene once it has been asked for.</summary>
        public SceneLoadOperation? gameSceneLoad { get; private set; }

        public static float minimumLoadingTime =>
            PlayerPrefs.GetInt(KEY_SESSIONS, 0) == 1 ? FIRST_SESSION_MIN_LOADING_TIME : MIN_LOADING_TIME;

        protected override void Awake()
        {
            if (rootCanvas.IsAlive()) GameObject.DontDestroyOnLoad(rootCanvas!.GameObject);
        }

        protected override void Start()
        {
            // Only iOS registers ad attribution and asks for tracking; on the desktop loading starts at once.
            if (OperatingSystem.IsIOS()) checkToRequestTrackingAuthorization();
            else StartRoutine(loadObjects());
        }

        /// <summary>
        /// This build has no binding to a tracking prompt, so there is never an undecided status to wait
        /// for: the objects load at once and "consent_agreed" is left unwritten.
        /// </summary>
        public void checkToRequestTrackingAuthorization() => StartRoutine(loadObjects());

        /// <summary>The answer of a tracking prompt: records the consent and goes on loading.</summary>
        public void OnAuthorizationRequestDone(int status)
        {
            if (status is TRACKING_AUTHORIZED or TRACKING_NOT_DETERMINED) consentAgreed();
            else consentDenied();
            StartRoutine(loadObjects());
        }

        public void consentAgreed()
        {
            PlayerPrefs.SetInt(KEY_CONSENT_AGREED, 1);
            PlayerPrefs.Save();
        }

        public void consentDenied()
        {
            PlayerPrefs.SetInt(KEY_CONSENT_AGREED, 0);
            PlayerPrefs.Save();
        }

        /// <summary>Bound to the privacy button, which needs no action.</summary>
        public void onClickButtonAgreePrivacy()
        {
        }

        public IEnumerator loadObjects()
        {
            if (loading) yield break;
            loading = true;
            var minimum = minimumLoadingTime;
            expectedTime = Math.Max(minimum, objectsToLoad.Length * LOAD_INTERVAL);
            var t = 0f;
            foreach (var go in objectsToLoad)
            {
                if (go.IsAlive()) go.SetActive(true);
                t += LOAD_INTERVAL;
                yield return new WaitForSeconds(LOAD_INTERVAL);
            }
            if (t < minimum) yield return new WaitForSeconds(minimum - t);
            enterGame();
        }

        public void enterGame()
        {
            if (gameSceneLoad is not null) return;
            gameSceneLoad = Engine.Scenes.LoadSceneAsync(SceneHelper.SN_GAME);
            // Nothing else to wait for: the game scene replaces this one as soon as it is ready.
            gameSceneLoad.AllowSceneActivation = true;
        }

        protected override void Update()
        {
            if (!loading) return;
            elapsed += Time.DeltaTime;
            if (progressBar.IsAlive()) progressBar!.Value = elapsed / expectedTime;
        }

        /// <summary>The loading scene is gone (the game scene replaced it): the screen fades off the game.</summary>
        protected override void OnDestroy()
        {
            if (!rootCanvas.IsAlive()) return;
            var group = rootCanvas!;
            var go = group.GameObject;
            if (progressBar.IsAlive()) progressBar!.Value = 1;
            // The game underneath takes the taps while the cover fades.
            group.BlocksRaycasts = false;
            group.Interactable = false;
            group.TweenFade(0, FADE_OUT_DURATION).SetRealTime().OnComplete(() =>
            {
                if (go.IsAlive()) GameObject.Destroy(go);
            });
        }
    }
}
