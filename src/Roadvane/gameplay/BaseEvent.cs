namespace UtilityScripts;

/// <summary>Payload of an event-bus raise. Events without payload pass null.</summary>
public class BaseEvent
{
}
