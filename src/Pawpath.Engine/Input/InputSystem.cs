namespace Pawpath.Engine;

/// <summary>Delivers pointer and key input to objects at the start of each frame.</summary>
public sealed partial class InputSystem
{
    internal InputSystem(Engine engine) => Engine = engine;
    internal Engine Engine { get; }
    internal void Process(IInputSource source, CanvasViewport viewport) { }
}
