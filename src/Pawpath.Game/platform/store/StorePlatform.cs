using Pawpath.Engine;

namespace Pawpath.Platform.Store
{
    /// <summary>What the store integration asks of the running platform.</summary>
    public static class StorePlatform
    {
        /// <summary>The app's id with the stores; receipts name it and the validator checks it.</summary>
        public const string BUNDLE_IDENTIFIER = "com.pawpath.game";

        private static RuntimePlatform? overridePlatform;

        public static RuntimePlatform platform => overridePlatform ?? (OperatingSystem.IsWindows()
            ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer);

        /// <summary>A desktop build never runs in an editor.</summary>
        public static bool isEditor => false;

        public static string bundleIdentifier => BUNDLE_IDENTIFIER;

        private static readonly bool resetRegistered = ProcessState.OnReset(() => useForTests(null));

        internal static void useForTests(RuntimePlatform? platform) => overridePlatform = platform;
    }
}
