/*
 * Event payload carrying one pid, which is null in a default instance.
 */
namespace Quillmar;

public struct PurchaseFailedEvent
{
    public string pid;

    public PurchaseFailedEvent(string pid) => this.pid = pid;
}
