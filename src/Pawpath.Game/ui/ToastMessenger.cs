using System.Collections;
using System.Numerics;
using Pawpath.Engine;

/// <summary>Shows a toast from a button.</summary>
public class ToastMessenger : Component
{
    public void showToast(string message) => CanvasGlobal.showToast(message, CanvasGlobal.DEFAULT_TOAST_LIFETIME);
}
