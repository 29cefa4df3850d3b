namespace Kavrel;

/// <summary>Dispatched once per process on the project dispatcher, after the first scene load.</summary>
public class ProjectStartEvent : AbstractEvent
{
}

/// <summary>Dispatched on a scene context's dispatcher when the context has bound and injected everything.</summary>
public class SceneStartEvent : AbstractEvent
{
}
