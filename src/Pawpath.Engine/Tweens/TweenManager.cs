namespace Pawpath.Engine;

/// <summary>Runs every tween of an engine once per frame.</summary>
public sealed partial class TweenManager
{
    internal TweenManager(Engine engine) => Engine = engine;
    internal Engine Engine { get; }
    internal void Update(EngineTime time) { }
}
