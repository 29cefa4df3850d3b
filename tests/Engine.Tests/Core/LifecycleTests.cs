/*
 * Checks when components get their hooks as objects are made, switched on and off, moved, loaded
 * with a scene and destroyed, and which objects the lookups return afterwards. xUnit builds a new
 * instance of the class for each test case, so the field initializer sets up a headless engine
 * first and the constructor then gives the probes an empty journal. A typical test changes the
 * hierarchy, runs frames through the host and compares the static journal with the expected hook
 * order. Other tests read positions, sibling order or lookup results directly.
 */
using Castellan.Engine;

namespace Castellan.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The journal is static, so without this a test would start with the entries of the one before
    /// it.
    /// </summary>
    public LifecycleTests() => Probe.Journal = new();

    public void Dispose() => _host.Dispose();

    private static Probe Add(SceneObject so, string label)
    {
        var p = so.AddComponent<Probe>();
        return p;
    }

    [Fact]
    public void CreationAndEnableRunInsideAddComponentAndStartBeforeFirstUpdate()
    {
        var so = new SceneObject("a");
        var p = so.AddComponent<Probe>();
        // No frame has run yet, so both entries can only come from inside AddComponent.
        Assert.Equal(new[] { "p.create", "p.enable" }, Probe.Journal);
        _host.Frame();
        // Fixed steps run at their own rate, not once a frame, so they are filtered out before the
        // order is compared.
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late" }, Probe.Journal.Where(x => x != "p.fixed"));
    }

    /// <summary>
    /// The child's own switch stays on at first; only the parent being off holds back its creation.
    /// Creation happens once, so later toggles of the parent give just enable and disable.
    /// </summary>
    [Fact]
    public void InactiveObjectDefersCreationUntilFirstActivationAndTogglesEnable()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        parent.SetActive(false);
        var p = child.AddComponent<Probe>();
        Assert.Empty(Probe.Journal);
        _host.Frame();
        Assert.Empty(Probe.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable" }, Probe.Journal);
        parent.SetActive(false);
        Assert.Equal("p.disable", Probe.Journal[^1]);

        // a child that is itself inactive is not touched by its parent's changes
        child.SetActive(false);
        // The parent is still off here, so switching it on below would enable the probe if the
        // child's own switch were not honoured.
        Probe.Journal.Clear();
        parent.SetActive(true);
        Assert.Empty(Probe.Journal);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void DisabledComponentIsCreatedButNotEnabledAndGetsNoFrameCallbacks()
    {
        var so = new SceneObject("a");
        so.SetActive(false);
        var p = so.AddComponent<Probe>();
        // The object is inactive, so nothing has been created yet. Activation then has to run the
        // creation hook but hold back enabling, and Start stays pending through the three frames
        // until Enabled is set.
        p.Enabled = false;
        so.SetActive(true);
        _host.Frames(3);
        Assert.Equal(new[] { "p.create" }, Probe.Journal);
        p.Enabled = true;
        _host.Frame();
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late" }, Probe.Journal.Where(x => x != "p.fixed"));
    }

    /// <summary>
    /// The late probe is made first, yet EarlyProbe's order of -100 puts it ahead in creation,
    /// start, update and late update. SceneLoaded falls between the enable hooks and the first
    /// Start.
    /// </summary>
    [Fact]
    public void ExecutionOrderAttributeComesBeforeCreationOrderInSceneLoad()
    {
        var seen = new List<string>();
        SceneManager.Register("S", scene =>
        {
            // The label is set after AddComponent, yet the expected creation entries carry it:
            // during a scene load the creation hooks wait until this callback has returned.
            var a = new SceneObject("a").AddComponent<Probe>(); a.Label = "late";
            var b = new SceneObject("b").AddComponent<EarlyProbe>(); b.Label = "early";
        });
        SceneManager.SceneLoaded += (s, m) => Probe.Journal.Add("loaded");
        SceneManager.LoadScene("S");
        _host.Frame();
        var j = Probe.Journal.Where(x => !x.EndsWith(".fixed")).ToList();
        Assert.Equal(new[] { "early.create", "early.enable", "late.create", "late.enable", "loaded", "early.start", "late.start", "early.update", "late.update", "early.late", "late.late" }, j);
    }

    /// <summary>
    /// The subscription is made in OnCreate, which runs during the load itself, so the event has to
    /// be raised after the creation hooks and must reach handlers added by them.
    /// </summary>
    [Fact]
    public void SceneLoadedReachesSubscribersAddedDuringCreationHooks()
    {
        var got = 0;
        SceneManager.Register("S", _ => new SceneObject("x").AddComponent<SubscribeOnCreate>().OnLoaded = () => got++);
        SceneManager.LoadScene("S");
        Assert.Equal(1, got);
    }

    private sealed class SubscribeOnCreate : Component
    {
        public Action? OnLoaded;
        /// <summary>
        /// OnLoaded is read when the event fires, not when the handler is added, so it may be
        /// assigned after AddComponent.
        /// </summary>
        protected internal override void OnCreate() => SceneManager.SceneLoaded += (_, _) => OnLoaded?.Invoke();
    }

    [Fact]
    public void DestroyIsDeferredToEndOfPhaseThenObjectComparesAsGone()
    {
        var so = new SceneObject("a");
        var child = new SceneObject("c", so.Transform);
        var p = child.AddComponent<Probe>();
        _host.Frame();
        Probe.Journal.Clear();
        EngineObject.Destroy(so);
        // EngineObject's comparison with null reports whether the object is gone, not whether the
        // reference is empty. Destroy only marks the object, so it still counts as present here.
        Assert.True(so != null);
        Assert.True(p.IsAlive);
        _host.Frame();
        Assert.True(so == null);
        Assert.True(p == null);
        Assert.False(EngineObject.Alive(child));
        // Destroying the parent takes the child's component with it. The journal is compared
        // unfiltered: the pending destroy is carried out before the probe gets another update or
        // fixed step.
        Assert.Equal(new[] { "p.disable", "p.destroy" }, Probe.Journal);
        // using it again is harmless (a destroyed object equals null but the reference is still there)
        EngineObject.Destroy(so);
        so!.SetActive(false);
        // Assert.Null looks at the reference itself, so the lookup must return a real null and not
        // a destroyed component.
        Assert.Null(child.GetComponent<Probe>());
    }

    [Fact]
    public void DestroyWithDelayWaitsScaledTime()
    {
        var so = new SceneObject("a");
        EngineObject.Destroy(so, 0.5f);
        // 0.4 s is short of the 0.5 s delay; the next 0.2 s brings the total to 0.6 s and passes
        // it.
        _host.Seconds(0.4);
        Assert.True(so.IsAlive);
        _host.Seconds(0.2);
        Assert.False(so.IsAlive);
    }

    [Fact]
    public void QuitNotifiesThenDestroysSceneObjectsThenSurvivors()
    {
        var order = new List<string>();
        var a = new SceneObject("scene").AddComponent<Probe>(); a.Label = "scene";
        var s = new SceneObject("survivor").AddComponent<Probe>(); s.Label = "survivor";
        EngineObject.DontDestroyOnLoad(s.SceneObject);
        Application.Quitting += () => Probe.Journal.Add("quitting");
        // Drops the creation and enable entries, so that only what quitting causes is compared.
        Probe.Journal.Clear();
        Application.Quit();
        Assert.Equal(new[] { "quitting", "scene.disable", "scene.destroy", "survivor.disable", "survivor.destroy" }, Probe.Journal);
    }

    [Fact]
    public void SceneLoadReplacesSceneButKeepsSurvivors()
    {
        SceneManager.Register("A", _ => new SceneObject("inA"));
        SceneManager.Register("B", _ => new SceneObject("inB"));
        SceneManager.LoadScene("A");
        var keep = new SceneObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var inA = SceneObject.Find("inA");
        var unloaded = new List<string>();
        // Subscribed after scene A was loaded, so the list holds only what the load of B unloads.
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);
        // The asynchronous load is carried out in the next frame, so the operation isn't done
        // until one has run.
        var op = SceneManager.LoadSceneAsync("B");
        Assert.False(op.IsDone);
        _host.Frame();
        Assert.True(op.IsDone);
        Assert.True(inA == null);
        Assert.True(keep.IsAlive);
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.Equal(new[] { "A" }, unloaded);
    }

    /// <summary>
    /// A search by base type also returns derived components, so Probe finds the EarlyProbe as well
    /// once inactive objects are included.
    /// </summary>
    [Fact]
    public void FindObjectsOfTypeHonoursInactiveSwitchAndInterfaces()
    {
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<EarlyProbe>();
        b.SceneObject.SetActive(false);
        Assert.Equal(new Probe[] { a }, EngineObject.FindObjectsOfType<Probe>());
        Assert.Equal(new Probe[] { a, b }, EngineObject.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<EarlyProbe>(true));

        // into a kept list: emptied first, then the same objects in the same order
        var into = new List<Probe> { b, b };
        EngineObject.FindObjectsOfType(into);
        Assert.Equal(new Probe[] { a }, into);
        EngineObject.FindObjectsOfType(into, includeInactive: true);
        Assert.Equal(new Probe[] { a, b }, into);
        // Only the component is destroyed, not its object. It leaves the search results before a
        // frame runs, although a null comparison would still call it present until the phase ends.
        EngineObject.Destroy(a);
        EngineObject.FindObjectsOfType(into, includeInactive: true);
        Assert.Equal(new Probe[] { b }, into); // a destroy asked for counts at once
    }

    [Fact]
    public void RenderersAreFoundInCreationOrderAmongOtherComponentsAndGoWithTheirObjects()
    {
        // renderers are looked up apart from the other components (the drawing asks every frame): the same answers
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        new SceneObject("probe").AddComponent<Probe>();
        var text = new SceneObject("text").AddComponent<WorldText>();
        var hidden = new SceneObject("hidden").AddComponent<SpriteRenderer>();
        hidden.SceneObject.SetActive(false);
        // Added last but to the oldest object. It is expected at the end of the results, which
        // shows that the order follows the creation of the components and not of their objects.
        var mesh = sprite.SceneObject.AddComponent<MeshRenderer>();
        Assert.Equal(new Renderer[] { sprite, text, mesh }, EngineObject.FindObjectsOfType<Renderer>());
        Assert.Equal(new Renderer[] { sprite, text, hidden, mesh }, EngineObject.FindObjectsOfType<Renderer>(includeInactive: true));
        Assert.Equal(new[] { sprite, hidden }, EngineObject.FindObjectsOfType<SpriteRenderer>(includeInactive: true));
        Assert.Equal(3, EngineObject.FindObjectsOfType<Component>().Count(c => c is Renderer));

        EngineObject.Destroy(sprite.SceneObject);
        // One tick carries out the pending destroy, which takes both the sprite and the mesh on
        // that object. The hidden sprite still exists but is inactive, so only the text and the
        // new sprite remain in the result.
        Runtime.Tick(1 / 60.0);
        var late = new SceneObject("late").AddComponent<SpriteRenderer>();
        Assert.Equal(new Renderer[] { text, late }, EngineObject.FindObjectsOfType<Renderer>());
    }

    [Fact]
    public void SiblingIndexIsClampedAndComponentLookupsWalkTheHierarchy()
    {
        var root = new SceneObject("root");
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject($"k{i}", root.Transform)).ToArray();
        // 99 is beyond the last place and is clamped to it, giving k1, k2, k0. The -5 below is
        // clamped to 0 in the same way.
        kids[0].Transform.SetSiblingIndex(99);
        Assert.Equal(new[] { "k1", "k2", "k0" }, root.Transform.Children.Select(c => c.SceneObject.Name));
        kids[0].Transform.SetSiblingIndex(-5);
        Assert.Equal(0, kids[0].Transform.GetSiblingIndex());

        var deep = new SceneObject("deep", kids[2].Transform);
        var p = deep.AddComponent<Probe>();
        // The array keeps its creation order whatever the sibling order, so this is k2, the parent
        // of deep. Switching it off hides the probe from lookups that skip inactive objects.
        kids[2].SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(p, root.GetComponentsInChildren<Component>(true).OfType<Probe>().Single());
        kids[2].SetActive(true);
        Assert.NotNull(deep.GetComponentInParent<Transform>());
        Assert.Same(root.Transform, deep.Transform.Root);
    }

    /// <summary>
    /// The child's local (1, 0, 0) is doubled to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and
    /// moved by the parent's (10, 0, 0), which gives (10, 2, 0). Four decimals are compared because
    /// the rotation isn't exact in floating point.
    /// </summary>
    [Fact]
    public void WorldPositionFollowsParentScaleAndRotation()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new(10, 0, 0);
        parent.Transform.LocalScale = new(2, 2, 1);
        parent.Transform.LocalRotation = 90;
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new(1, 0, 0);
        var w = child.Transform.Position;
        Assert.Equal(10f, w.X, 4);
        Assert.Equal(2f, w.Y, 4);
        // Detaching with worldPositionStays has to rewrite the local values, since the parent's
        // scale, rotation and offset no longer apply.
        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(2f, child.Transform.Position.Y, 4);
    }

    // The frame's hooks and IsActiveAndEnabled keep a component's active-in-hierarchy state between hierarchy
    // changes: every kind of change must be seen at once, by a component read just before it.
    public static TheoryData<string> HierarchyChanges => new() { "parent off", "grandparent off", "moved under an inactive object", "moved out of it", "object destroyed", "parent destroyed" };

    [Theory]
    [MemberData(nameof(HierarchyChanges))]
    public void A_component_sees_each_change_of_its_hierarchy_at_once_in_its_hooks_and_its_active_state(string change)
    {
        var top = new SceneObject("top");
        var parent = new SceneObject("parent", top.Transform);
        var off = new SceneObject("off");
        off.SetActive(false);
        var so = new SceneObject("so", parent.Transform);
        var p = so.AddComponent<Probe>();
        // This case has to begin inactive, so the probe is moved away before the first frame; it
        // was already created under the active parent.
        if (change == "moved out of it") so.Transform.SetParent(off.Transform);
        _host.Frame();
        // Reading the state here makes the component work it out before the change, so a kept
        // value that isn't refreshed would give a wrong answer below.
        bool before = p.IsActiveAndEnabled;
        Probe.Journal.Clear();

        switch (change)
        {
            case "parent off": parent.SetActive(false); break;
            case "grandparent off": top.SetActive(false); break;
            case "moved under an inactive object": so.Transform.SetParent(off.Transform); break;
            case "moved out of it": so.Transform.SetParent(top.Transform); break;
            case "object destroyed": EngineObject.DestroyImmediate(so); break;
            case "parent destroyed": EngineObject.DestroyImmediate(parent); break;
        }
        // Only the move out of the inactive object ends active, and it is also the only case that
        // starts inactive, so the state before is the opposite in all six cases.
        bool expected = change == "moved out of it";
        Assert.Equal(!expected, before);
        // Checked before a frame runs, so the change must show at once. A destroyed component
        // answers false here instead of throwing.
        Assert.Equal(expected, p.IsActiveAndEnabled);
        _host.Frame();
        Assert.Equal(expected, Probe.Journal.Contains("p.update"));
    }
}
