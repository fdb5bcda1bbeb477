/*
 * Stages a Popup reports: PreClose before the closing wait, Closed after it.
 */
using System.Collections;
using System.Numerics;
using Pawpath.Engine;

public enum PopupAction
{
    None = 0,
    PreOpen = 1,
    PreClose = 2,
    Closed = 3,
}
