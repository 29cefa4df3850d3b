namespace Kavrel;

/// <summary>Base of every event. An event is a plain object whose public fields carry its data.</summary>
public abstract class AbstractEvent
{
}
