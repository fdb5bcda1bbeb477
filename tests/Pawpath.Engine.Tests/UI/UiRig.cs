/*
 * Gives UI tests a full engine on a headless backend and turns pointer and keyboard actions into
 * engine frames. Each action queues input on the backend and then steps the engine, so its effect
 * can be checked as soon as the call returns. Disposing the rig disposes the engine, so tests hold
 * it in a using declaration.
 */
using System.Numerics;

namespace Pawpath.Engine.Tests;

/// <summary>A headless engine plus helpers to place hit boxes and drive the pointer in canvas units.</summary>
internal sealed class UiRig : IDisposable
{
    public UiRig()
    {
        Backend = new HeadlessBackend();
        Engine = new GameHost(Backend);
        Engine.Resources.DefaultFont = new Font("test", null);
    }

    public HeadlessBackend Backend { get; }
    public GameHost Engine { get; }
    public HeadlessInput Input => Backend.Input;

    /// <summary>
    /// Tests think in canvas units with zero at the centre, while the input takes screen positions.
    /// </summary>
    public Vector2 Screen(Vector2 canvas) => Engine.Viewport.ToScreen(canvas);

    /// <summary>An object with a raycast-target image of the given size, centred on <paramref name="at"/>.</summary>
    public GameObject Box(string name, Vector2 at, Vector2 size, GameObject? parent = null, bool raycast = true)
    {
        var go = new GameObject(name, parent) { SizeDelta = size, LocalPosition = new Vector3(at, 0) };
        go.AddComponent<Image>().RaycastTarget = raycast;
        return go;
    }

    public void Press(Vector2 canvas) { Input.PressAt(Screen(canvas)); Engine.Step(); }
    public void MoveTo(Vector2 canvas) { Input.MoveTo(Screen(canvas)); Engine.Step(); }
    public void Release(Vector2 canvas) { Input.ReleaseAt(Screen(canvas)); Engine.Step(); }
    /// <summary>
    /// Press and release fall in separate frames, so the engine sees both states.
    /// </summary>
    public void Click(Vector2 canvas) { Press(canvas); Release(canvas); }

    public void Tap(Key key) { Input.PressKey(key); Engine.Step(); }

    public void Ctrl(Key key)
    {
        Input.HoldKey(Key.LeftControl);
        Input.PressKey(key);
        Engine.Step();
        Input.ReleaseKey(Key.LeftControl);
        // The second step lets the engine see Control released; otherwise the next key could still
        // be read as a shortcut.
        Engine.Step();
    }

    public void Type(string text) { Input.Type(text); Engine.Step(); }

    public void Dispose() => Engine.Dispose();
}
