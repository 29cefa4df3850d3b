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
        Assert.Equal(0, EngineObject.PreparedCopies(pool.Prefab));
        var third = pool.Get();
        // growing, it made the objects of as many elements ahead as it held (at least 8) and used one
        Assert.Equal(7, EngineObject.PreparedCopies(pool.Prefab));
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

    // The rule the pool has always followed: the first element in creation order that is alive and inactive
    // in the hierarchy, or none (the pool then grows). Every hand-out below is checked against it.
    private static Pooled? FirstFree(PoolMono<Pooled> pool)
    {
        foreach (var e in pool.Elements)
            if (EngineObject.Alive(e) && !e.SceneObject.ActiveInHierarchy) return e;
        return null;
    }

    private static void CheckedGet(PoolMono<Pooled> pool, string step)
    {
        var expected = FirstFree(pool);
        int countBefore = pool.Count;
        var got = pool.Get();
        if (expected != null) Assert.True(ReferenceEquals(expected, got), $"{step}: handed out {got.Name}, the first free element is {expected.Name}");
        else Assert.True(pool.Count == countBefore + 1 && ReferenceEquals(pool.Elements[^1], got), $"{step}: none was free, so a new element is due");
    }

    // Steps: g = get (checked against the rule above); rN = element N returned (deactivated by its user);
    // aN = element N switched on by someone else (in use without a get); dN = element N destroyed;
    // c- / c+ = the owner (the pool's container) switched off / on; pN = element N moved under an inactive
    // object; bN = element N moved back under the owner.
    [Theory]
    [InlineData("g g g g")]                         // two placed, then two clones
    [InlineData("g g g r1 r2 r0 g g g g")]          // returns in any order come back earliest first
    [InlineData("g g r0 a0 g g")]                   // a returned element switched back on from outside is in use
    [InlineData("g g g d0 r1 g g g")]               // a destroyed element is never handed out
    [InlineData("g g d1 g r0 g g")]
    [InlineData("g g c- g g c+ g r0 g")]            // under an inactive owner every element counts as free
    [InlineData("c- g g g c+ g g")]
    [InlineData("g g g p1 g b1 g r1 g")]            // moved under an inactive object: free; moved back: in use
    [InlineData("g g g r2 p0 g g r1 r0 g g g")]
    [InlineData("p0 g g b0 g r0 d0 g")]
    public void Hand_outs_follow_creation_order_through_returns_destroys_and_moves(string script)
    {
        var (pool, owner, _) = Make(autoExpand: true);
        var elsewhere = new SceneObject("Elsewhere");
        elsewhere.SetActive(false);
        foreach (var step in script.Split(' '))
        {
            Pooled At() => pool.Elements[int.Parse(step[1..])];
            switch (step[0])
            {
                case 'g': CheckedGet(pool, $"'{step}' in \"{script}\""); break;
                case 'r': At().SceneObject.SetActive(false); break;
                case 'a': At().SceneObject.SetActive(true); break;
                case 'd': EngineObject.DestroyImmediate(At().SceneObject); break;
                case 'c': owner.SceneObject.SetActive(step[1] == '+'); break;
                case 'p': At().Transform.SetParent(elsewhere.Transform); break;
                case 'b': At().Transform.SetParent(owner); break;
            }
        }
    }

    [Fact]
    public void A_long_random_run_never_hands_out_an_element_in_use_and_always_the_first_free_one()
    {
        var (pool, owner, _) = Make(autoExpand: true);
        var elsewhere = new SceneObject("Elsewhere");
        elsewhere.SetActive(false);
        var random = new Random(7);
        for (int i = 0; i < 4000; i++)
        {
            int roll = random.Next(100);
            var some = pool.Elements[random.Next(pool.Count)];
            if (roll >= 50 && !EngineObject.Alive(some)) continue;
            if (roll < 50)
            {
                var inUse = pool.Elements.Where(e => EngineObject.Alive(e) && e.SceneObject.ActiveInHierarchy).ToHashSet();
                var expected = FirstFree(pool);
                var got = pool.Get();
                Assert.False(inUse.Contains(got), $"step {i}: {got.Name} was in use");
                if (expected != null) Assert.Same(expected, got);
            }
            else if (roll < 85) some.SceneObject.SetActive(false);
            else if (roll < 88) EngineObject.DestroyImmediate(some.SceneObject);
            else if (roll < 92) some.SceneObject.SetActive(true);
            else if (roll < 94) owner.SceneObject.SetActive(!owner.SceneObject.ActiveSelf);
            else if (roll < 97) some.Transform.SetParent(elsewhere.Transform);
            else some.Transform.SetParent(owner);
        }
        Assert.True(pool.Count > 40, $"{pool.Count} elements");   // the run made the pool grow well past its first elements
    }
}
