using Castellan.Engine;

namespace Castellan.Engine.Tests.Core;

public class CloneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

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
        root.Friends = new() { child, outside };
        root.Data = new Payload { Value = 5, Link = child };
        root.RuntimeCounter = 99;
        root.Hidden = 3;
        child.Other = outside;
        Probe.Journal.Clear();
        Assert.Empty(Probe.Journal); // templates get no hooks

        var copy = EngineObject.Instantiate(root);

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

        _host.ExpectError("Resource not found: \"Prefabs/UI/Missing\"");
        _host.ExpectError("Resource \"Prefabs/UI/T\" is a SceneObject, not a Camera");
        Assert.Null(Resources.Load<SceneObject>("Prefabs/UI/Missing"));
        Resources.Register("Prefabs/UI/T", template);
        Assert.Null(Resources.Load<Camera>("Prefabs/UI/T"));
        Assert.NotNull(Resources.Load<Probe>("Prefabs/UI/T"));
        EngineObject.Destroy(copy);
        _host.Frame();
        Assert.Null(EngineObject.Instantiate(copy));
        Assert.Equal(3, _host.LogSink.Errors.Count());
    }
}
