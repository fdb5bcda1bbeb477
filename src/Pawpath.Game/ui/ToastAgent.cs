using System.Collections;
using System.Numerics;
using Pawpath.Engine;

/// <summary>Shows a toast from a button; does nothing without a global canvas.</summary>
public class ToastAgent : Component
{
    public void show(string message)
    {
        if (CanvasGlobal.instance is null) return;
        CanvasGlobal.showToast(message, CanvasGlobal.DEFAULT_TOAST_LIFETIME);
    }
}
