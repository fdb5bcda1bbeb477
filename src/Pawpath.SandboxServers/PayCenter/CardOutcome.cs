namespace Pawpath.SandboxServers;

/// <summary>What a sandbox card number makes happen.</summary>
public enum CardOutcome { PaidAtOnce, Verify, Declined, Browser, ExtraForm }
