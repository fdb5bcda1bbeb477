/*
 * Gives Button.OnClick its own event type, with its behaviour inherited from UIEvent.
 */
namespace Pawpath.Engine;

public sealed class ButtonClickedEvent : UIEvent { }
