namespace Quillmar;

/// <summary>Marker shared by every listener so listeners of all event types fit in one list.</summary>
public interface EventListenerBase
{
}
