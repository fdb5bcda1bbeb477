using System.Collections;
using Pawpath.Engine;

namespace Quillmar
{
    /// <summary>Scene names and a scene switch behind a fade of the global canvas.</summary>
    public static class SceneHelper
    {
        public const string SN_HOME = "Home";
        public const string SN_GAME = "Game";
        public const string SN_LOBBY = "Lobby";
        public const string SN_FREE_SPIN = "FreeSpin";

        /// <summary>
        /// Fades the global canvas's transition cover in, switches to <paramref name="scene"/> (calling
        /// <paramref name="onSwitch"/> first), stays covered a while and fades out again. Runs on the
        /// start-up object so that it survives the switch.
        /// </summary>
        public static void performSceneTransition(string scene, float fadeInDuration, float stayDuration, float fadeOutDuration,
            Action? onSwitch)
        {
            var host = InitScript.instance;
            if (!host.IsAlive() || !host!.IsActiveAndEnabled)
            {
                // Without the start-up object there is nothing to carry the fade across: switch plainly.
                Log.Warning($"Scene transition to '{scene}' without a start-up object; switching without a fade.");
                onSwitch?.Invoke();
                GameHost.Current?.Scenes.LoadScene(scene);
                return;
            }
            host.StartRoutine(transition(host.Engine, scene, fadeInDuration, stayDuration, fadeOutDuration, onSwitch));
        }

        private static IEnumerator transition(GameHost engine, string scene, float fadeInDuration, float stayDuration,
            float fadeOutDuration, Action? onSwitch)
        {
            var group = CanvasGlobal.instance.IsAlive() ? CanvasGlobal.instance!.groupSceneTransition : null;
            if (group is not null)
            {
                group.Alpha = 0;
                group.GameObject.SetAsLastSibling();
                group.GameObject.SetActive(true);
            }

            // The fades run on the frame's real duration so that a paused game (time scale 0) still switches.
            var timer = 0f;
            while (timer < fadeInDuration)
            {
                yield return null;
                timer += engine.Time.UnscaledDeltaTime;
                if (group is not null) group.Alpha = Math.Min(1f, timer / fadeInDuration);
            }
            if (group is not null) group.Alpha = 1;

            onSwitch?.Invoke();
            engine.Scenes.LoadScene(scene);

            if (stayDuration > 0) yield return new WaitForSecondsRealtime(stayDuration);

            timer = fadeOutDuration;
            while (timer > 0)
            {
                yield return null;
                timer -= engine.Time.UnscaledDeltaTime;
                if (group is not null) group.Alpha = Math.Max(0f, timer / fadeOutDuration);
            }
            if (group is not null)
            {
                group.Alpha = 0;
                group.GameObject.SetActive(false);
            }
        }
    }
}
