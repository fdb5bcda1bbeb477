/*
 * Bundles the headless window, renderer, audio and input, exposing each by its concrete type for
 * direct use and through IBackend for the engine. PollEvents only moves the input on to its next
 * frame.
 */
namespace Pawpath.Engine;

/// <summary>A backend that draws nothing and whose clock the caller advances: game tests run on it.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(int width = 540, int height = 960, bool audioReady = true)
    {
        Window = new HeadlessWindow(width, height);
        Renderer = new HeadlessRenderer();
        Audio = new HeadlessAudio(audioReady);
        Input = new HeadlessInput();
        // GameHost.Current is looked up at each clock read, not captured here, so the clock gives
        // 0 while no host is current.
        Audio.Clock = static () => GameHost.Current?.Time.RealtimeAsDouble ?? 0;
    }

    public HeadlessWindow Window { get; }
    public HeadlessRenderer Renderer { get; }
    public HeadlessAudio Audio { get; }
    public HeadlessInput Input { get; }
    IWindow IBackend.Window => Window;
    IRenderer IBackend.Renderer => Renderer;
    IAudioDevice IBackend.Audio => Audio;
    IInputSource IBackend.Input => Input;

    public float FrameSeconds { get; set; } = 1f / 60f;

    public void PollEvents()
    {
        Input.NextFrame();
    }

    public void WaitWhileIdle() { }

    public void Dispose() { }
}
