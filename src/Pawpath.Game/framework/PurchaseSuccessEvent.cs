/*
 * Carries one pid to listeners; default skips the constructor and leaves it null.
 */
namespace Quillmar;

public struct PurchaseSuccessEvent
{
    public string pid;

    public PurchaseSuccessEvent(string pid) => this.pid = pid;
}
