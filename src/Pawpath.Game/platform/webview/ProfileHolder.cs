namespace Pawpath.Platform.WebView;

/// <summary>Who the lock in the checkout browser's profile names (Chromium's <c>SingletonLock</c>, "HOSTNAME-PID").</summary>
public enum ProfileHolder
{
    /// <summary>No lock: the profile is free.</summary>
    None,
    /// <summary>The lock names a process of this machine that is gone (or cannot be read): it is stale.</summary>
    Dead,
    /// <summary>The lock names a live process of this machine that is not a Chromium on this profile (its id was reused).</summary>
    Foreign,
    /// <summary>The lock was written on another machine: nothing here can tell whether it is still in use.</summary>
    OtherHost,
    /// <summary>A Chromium on this profile still runs: left by an earlier run of the game.</summary>
    Ours,
}
