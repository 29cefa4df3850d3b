namespace Kavrel;

/// <summary>
/// A binding record. Records are shared, not copied, when one injector is seeded from another,
/// so marking a record injected in one marks it in both.
/// </summary>
public sealed class Inject
{
    public object InjectionObject;
    public bool IsInjected;

    public Inject(object injectionObject)
    {
        InjectionObject = injectionObject;
    }
}
