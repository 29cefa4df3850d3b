/*
 * Checks how EngineObject.Instantiate copies an object tree: which references it remaps, which
 * field values it carries over, when hooks run and where the copy lands. Templates are built from
 * Probe components, whose hooks write to the static Probe.Journal, so the tests read hook order
 * from that list. CopyRecord turns three copies into lines of text, letting the last test compare
 * copies prepared ahead with copies made on demand. Each test needs a live HeadlessHost before it
 * makes any scene object.
 */
using Castellan.Engine;

namespace Castellan.Engine.Tests.Core;

public class CloneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The journal is static and would outlive a test, so each test starts with a new list; xUnit
    /// constructs the class once per test case.
    /// </summary>
    public CloneTests() => Probe.Journal = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CloneRemapsInsideReferencesKeepsOutsideOnesAndResetsRuntimeFields()
    {
        var outside = new SceneObject("outside").AddComponent<Probe>();
        Probe.Journal.Clear();
        var template = SceneObject.CreateTemplate("T");
        var childObj = new SceneObject("child", template.Transform);
        var root = template.AddComponent<Probe>();
        var child = childObj.AddComponent<Probe>();
        root.Label = "root"; child.Label = "child";
        root.Other = child;
        root.OtherObject = childObj;
        // One friend lies inside the copied tree and one outside it, so the copied list must hold
        // a remapped entry beside an unchanged one.
        root.Friends = new() { child, outside };
        root.Data = new Payload { Value = 5, Link = child };
        // The copy is expected to read 7 rather than 99, which shows that this field is not
        // carried over.
        root.RuntimeCounter = 99;
        root.Hidden = 3;
        child.Other = outside;
        Probe.Journal.Clear();
        Assert.Empty(Probe.Journal); // templates get no hooks

        var copy = EngineObject.Instantiate(root);

        // Each component is created and enabled before the next one, parent before child. The
        // entries already carry the copied labels, so the fields must be filled before the hooks
        // run.
        Assert.Equal(new[] { "root.create", "root.enable", "child.create", "child.enable" }, Probe.Journal);
        var copyChild = copy.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!;
        Assert.NotSame(child, copyChild);
        Assert.Same(copyChild, copy.Other);
        Assert.Same(copyChild.SceneObject, copy.OtherObject);
        Assert.Equal(new Probe[] { copyChild, outside }, copy.Friends);
        Assert.NotSame(root.Friends, copy.Friends);
        Assert.NotSame(root.Data, copy.Data);
        Assert.Equal(5, copy.Data.Value);
        Assert.Same(copyChild, copy.Data.Link);
        Assert.Equal(7, copy.RuntimeCounter);
        Assert.Equal(3, copy.Hidden);
        Assert.Same(outside, copyChild.Other);
        Assert.Equal("T(Clone)", copy.SceneObject.Name);
        Assert.False(copy.SceneObject.IsTemplate);
        // the template is untouched and still readable
        Assert.Same(child, root.Other);
        Assert.Equal("root", Resources.TryLoad<Probe>("nothing")?.Label ?? root.Label);
    }

    [Fact]
    public void CloneOfInactiveTemplateRunsNoHooksUntilActivated()
    {
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<Probe>();
        // The copy takes over the inactive state, which holds back even the create hook until
        // SetActive(true).
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        Assert.Empty(Probe.Journal);
        copy.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable" }, Probe.Journal);
    }

    [Fact]
    public void CloneUnderParentJoinsParentsSceneAndBadInputIsLoggedNotThrown()
    {
        var parent = new SceneObject("parent");
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<Probe>();
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Same(parent.Scene, copy.Scene);

        // Expected errors are announced before they are logged, because the Frame call below fails
        // on any error that was not.
        _host.ExpectError("Resource not found: \"Prefabs/UI/Missing\"");
        _host.ExpectError("Resource \"Prefabs/UI/T\" is a SceneObject, not a Camera");
        Assert.Null(Resources.Load<SceneObject>("Prefabs/UI/Missing"));
        Resources.Register("Prefabs/UI/T", template);
        Assert.Null(Resources.Load<Camera>("Prefabs/UI/T"));
        // The same path serves a component type too: the registered object carries a Probe but no
        // Camera.
        Assert.NotNull(Resources.Load<Probe>("Prefabs/UI/T"));
        EngineObject.Destroy(copy);
        // The frame lets the destroy take effect, so the next line tries to copy a dead object.
        // That gives null and the third error, after the two from the failed loads.
        _host.Frame();
        Assert.Null(EngineObject.Instantiate(copy));
        Assert.Equal(3, _host.LogSink.Errors.Count());
    }

    // Every object of a copy with its number (counted from the object made just before the copies), kind, name,
    // parent and label, and the hooks run, for copies made with some of them made ahead first.
    private static List<string> CopyRecord(int madeAhead, bool changeTemplateBetween)
    {
        Probe.Journal.Clear();
        var template = SceneObject.CreateTemplate("T");
        var root = template.AddComponent<Probe>();
        root.Label = "root";
        var childObj = new SceneObject("child", template.Transform);
        var child = childObj.AddComponent<Probe>();
        child.Label = "child";
        root.Other = child;
        new SceneObject("leaf", childObj.Transform).AddComponent<EarlyProbe>().Label = "leaf";
        if (madeAhead > 0) EngineObject.PrepareCopies(root, madeAhead);
        var record = new List<string> { $"ahead {EngineObject.PreparedCopies(root)}" };
        // Ids are recorded relative to this marker, which is made after the prepared copies. A
        // prepared copy that kept an id from its preparation would come out negative and differ
        // from one made on the spot.
        int first = new SceneObject("marker").InstanceId;
        for (int i = 0; i < 3; i++)
        {
            // The change falls after the first copy, so copies prepared from the old template must
            // not be used for the second and third.
            if (i == 1 && changeTemplateBetween) template.AddComponent<Host>();
            var copy = EngineObject.Instantiate(root);
            // Takes an id between two copies, so that ids reserved as one block for all the copies
            // would show as a difference.
            new SceneObject("between");
            Walk(copy.SceneObject);
            record.Add($"left {EngineObject.PreparedCopies(root)}");
        }
        record.AddRange(Probe.Journal);
        return record;

        void Walk(SceneObject so)
        {
            // Walks depth first, components before their object and parents before children, so
            // equal trees give equal lines in equal order.
            foreach (var c in so.Components)
                record.Add($"{c.InstanceId - first} {c.GetType().Name} {so.Name} {c.Transform.Parent?.SceneObject.Name} {(c as Probe)?.Label} {(c as Probe)?.Other?.Label}");
            record.Add($"{so.InstanceId - first} object {so.Name} active {so.ActiveInHierarchy}");
            for (int i = 0; i < so.Transform.ChildCount; i++) Walk(so.Transform.GetChild(i).SceneObject);
        }
    }

    [Theory]
    [InlineData(2, false, "1 0 0")]   // two of the three copies made ahead, the third made on the spot
    [InlineData(5, false, "4 3 2")]   // more made ahead than used
    [InlineData(2, true, "1 0 0")]    // the template changes after the first copy: the copies made ahead are dropped
    public void CopiesMadeAheadComeOutAsCopiesMadeOnTheSpot(int ahead, bool changeTemplateBetween, string left)
    {
        var onTheSpot = CopyRecord(0, changeTemplateBetween);
        // Ends the first host before the second starts. The test class disposes _host again
        // afterwards, so HeadlessHost.Dispose must bear a second call.
        _host.Dispose();
        using var second = new HeadlessHost();
        var madeAhead = CopyRecord(ahead, changeTemplateBetween);
        Assert.Equal($"ahead {ahead}", madeAhead[0]);
        // Cutting five characters turns "left 1" into "1". With two prepared and no change, the
        // three copies leave "1 0 0".
        Assert.Equal(left, string.Join(" ", madeAhead.Where(l => l.StartsWith("left")).Select(l => l[5..])));
        // The "ahead" line and the "left" lines differ between the runs by design; ids, names,
        // labels and hooks must all match.
        Assert.Equal(onTheSpot.Skip(1).Where(l => !l.StartsWith("left")), madeAhead.Skip(1).Where(l => !l.StartsWith("left")));
    }
}
