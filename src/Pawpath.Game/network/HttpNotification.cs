/*
 * Carries one nullable name and has no behaviour of its own.
 */
namespace NetWork;

public class HttpNotification
{
    public string? name;
}
