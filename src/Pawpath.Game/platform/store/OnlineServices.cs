namespace Pawpath.Platform.Store
{
    public sealed class InitializationOptions
    {
        public string environmentName { get; private set; } = "production";

        public InitializationOptions SetEnvironmentName(string name)
        {
            environmentName = name;
            return this;
        }
    }

    public enum ServicesState
    {
        Uninitialized = 0,
        Initializing = 1,
        Initialized = 2,
    }

    /// <summary>
    /// The engine's online services. Their start is asynchronous and completes on a thread-pool thread,
    /// as the platform's task machinery does: whoever continues from it hands the work to the main thread.
    /// </summary>
    public static class OnlineServices
    {
        private static volatile ServicesState _state;

        public static ServicesState state => _state;

        public static string? environmentName { get; private set; }

        public static Task InitializeAsync(InitializationOptions options)
        {
            var settings = SandboxStore.settings;
            if (!string.IsNullOrEmpty(settings.servicesStartError)) throw new InvalidOperationException(settings.servicesStartError);
            environmentName = options.environmentName;
            _state = ServicesState.Initializing;
            var delay = TimeSpan.FromSeconds(Math.Max(0, settings.servicesLatency));
            return Task.Run(async () =>
            {
                if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
                _state = ServicesState.Initialized;
            });
        }

        internal static void resetForTests()
        {
            _state = ServicesState.Uninitialized;
            environmentName = null;
        }
    }

    public enum RuntimePlatform
    {
        LinuxPlayer = 0,
        WindowsPlayer = 1,
        OSXPlayer = 2,
        IPhonePlayer = 3,
        Android = 4,
    }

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

        internal static void useForTests(RuntimePlatform? platform) => overridePlatform = platform;
    }
}
