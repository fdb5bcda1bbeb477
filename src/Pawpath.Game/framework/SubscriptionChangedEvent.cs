/*
 * Event payload with one pid, null unless the constructor or a caller sets it.
 */
namespace Quillmar;

public struct SubscriptionChangedEvent
{
    public string pid;

    public SubscriptionChangedEvent(string pid) => this.pid = pid;
}
