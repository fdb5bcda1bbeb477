using Pawpath.Engine;

namespace Pawpath.Platform.Store
{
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

        private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

        internal static void resetForTests()
        {
            _state = ServicesState.Uninitialized;
            environmentName = null;
        }
    }
}
