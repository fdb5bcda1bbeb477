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
}
