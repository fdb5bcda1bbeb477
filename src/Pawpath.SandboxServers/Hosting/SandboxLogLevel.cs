namespace Pawpath.SandboxServers;

public enum SandboxLogLevel { Info, Warning, Error }
