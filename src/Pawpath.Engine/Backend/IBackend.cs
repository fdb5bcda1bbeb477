namespace Pawpath.Engine;

/// <summary>What the engine needs from a platform: a window, a renderer, audio and input.</summary>
public interface IBackend : IDisposable
{
    IWindow Window { get; }
    IRenderer Renderer { get; }
    IAudioDevice Audio { get; }
    IInputSource Input { get; }

    /// <summary>Reads window and input events for the next frame.</summary>
    void PollEvents();

    /// <summary>Wall time the last frame took, seconds (the headless backend returns what the caller set).</summary>
    float FrameSeconds { get; }

    /// <summary>Blocks until the platform has something to deliver (used while the window is minimised).</summary>
    void WaitWhileIdle();
}
