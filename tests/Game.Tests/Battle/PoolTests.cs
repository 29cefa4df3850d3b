using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Tests.Battle;

public sealed class PoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Pooled : Component
    {
        [NonSerialized] public int Injections;
        [Inject] public void Construct(IInjector injector) => Injections++;
    }

    private static (PoolMono<Pooled> pool, Transform owner, Pooled[] placed) Make(bool autoExpand)
    {
        var injector = new Injector(typeof(InjectAttribute));
        injector.MapObject<IInjector>(injector);
        var template = SceneObject.CreateTemplate("Thing").AddComponent<Pooled>();
        var owner = new SceneObject("Owner").Transform;
        var placed = new[] { new SceneObject("A", owner).AddComponent<Pooled>(), new SceneObject("B", owner).AddComponent<Pooled>() };
        var pool = new PoolMono<Pooled>(template, 0, owner, placed, injector) { AutoExpand = autoExpand };
        return (pool, owner, placed);
    }

    [Fact]
    public void A_fixed_pool_hands_out_its_elements_then_fails_with_the_element_type()
    {
        var (pool, _, placed) = Make(autoExpand: false);
        Assert.All(placed, p => Assert.False(p.SceneObject.ActiveSelf));

        var a = pool.Get();
        var b = pool.Get();
        Assert.Same(placed[0], a);
        Assert.Same(placed[1], b);
        Assert.True(a.SceneObject.ActiveSelf && a.Injections == 1);

        var e = Assert.Throws<InvalidOperationException>(() => pool.Get());
        Assert.Equal("There is no free elements in pool of type Pooled", e.Message);
    }

    [Fact]
    public void A_growing_pool_clones_under_its_owner_and_reuses_the_earliest_returned_element()
    {
        var (pool, owner, placed) = Make(autoExpand: true);
        pool.Get(); pool.Get();
        var third = pool.Get();
        Assert.Equal(owner, third.Transform.Parent);
        Assert.True(third.SceneObject.ActiveSelf);
        Assert.Equal(3, pool.Count);

        third.SceneObject.SetActive(false);
        placed[1].SceneObject.SetActive(false);
        var again = pool.Get();
        Assert.Same(placed[1], again);        // the earliest free element in creation order
        Assert.Equal(2, again.Injections);    // injected on every hand-out
        Assert.Same(third, pool.Get());
    }
}
