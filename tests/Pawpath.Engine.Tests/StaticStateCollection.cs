namespace Pawpath.Engine.Tests;

[CollectionDefinition("Engine static state", DisableParallelization = true)]
public sealed class StaticStateCollection { }
