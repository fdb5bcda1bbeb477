/*
 * The look a popup template asks PopupKit.pillButton for, button by button.
 */
using System.Numerics;
using Pawpath.Engine;

public enum ButtonStyle
{
    Primary = 0,
    Secondary = 1,
}
