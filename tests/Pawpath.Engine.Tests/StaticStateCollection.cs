namespace Pawpath.Engine.Tests;

/// <summary>Tests touching process-wide engine state (Log, Preferences, Rng, UrlOpener) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Engine static state";
}
