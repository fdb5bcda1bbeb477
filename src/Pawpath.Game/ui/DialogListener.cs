using System.Numerics;
using Pawpath.Engine;

/// <summary>What a dialog does with its buttons; every setter returns the listener so calls chain.</summary>
public class DialogListener
{
    public Action? button1Action;
    public Action? button2Action;
    public Action? onClosedCallback;
    /// <summary>True: a button's action waits until the dialog has finished closing.</summary>
    public bool isCallbackOnClosed;

    public DialogListener setActionOnButtonClick(Action? a)
    {
        button1Action = a;
        return this;
    }

    public DialogListener setActionOnLeftButtonClick(Action? a)
    {
        button1Action = a;
        return this;
    }

    public DialogListener setActionOnRightButtonClick(Action? a)
    {
        button2Action = a;
        return this;
    }

    public DialogListener setOnClosedListener(Action? a)
    {
        onClosedCallback = a;
        return this;
    }

    public DialogListener setIsCallbackOnClosed(bool b)
    {
        isCallbackOnClosed = b;
        return this;
    }
}
