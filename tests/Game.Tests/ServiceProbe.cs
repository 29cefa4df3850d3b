using Kavrel;

namespace Castellan.Game.Tests;

/// <summary>
/// Reaches one service of a context from a test: the context's injector fills <see cref="Value"/> as it fills any
/// object it injects, so the test sees exactly what the game's own objects are given.
/// </summary>
public sealed class ServiceProbe<T> where T : class
{
    [Inject] public T? Value;

    /// <summary>The service bound under <typeparamref name="T"/>; fails the test when none is.</summary>
    public static T Get(IInjector injector)
    {
        var probe = new ServiceProbe<T>();
        injector.InjectInto(probe);
        Assert.NotNull(probe.Value);
        return probe.Value!;
    }
}
