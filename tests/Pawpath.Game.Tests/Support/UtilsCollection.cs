namespace Pawpath.Game.Tests.Utils;

/// <summary>Tests touching process-wide state (the running engine, the shared random source, the culture) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UtilsCollection
{
    public const string Name = "Game utils state";
}
