/*
 * Exercises the engine where timing or input is awkward: changes made from inside a frame hook,
 * clones with references of their own, dead parents, damaged settings files and camera edge cases.
 * The host and a fresh journal are set up per test case, and the journal is read through Hooks.
 * Actor lets a test run code in the middle of a frame, while the other nested components give the
 * clone tests fields to copy or a moment to observe. Tests that provoke errors also check the
 * host's log sink.
 */
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Engine.Tests.Core;

/// <summary>Destroys inside a frame phase, objects made mid-frame, hierarchy moves, clone details, and reuse of dead objects.</summary>
public class PhaseAndBadInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public PhaseAndBadInputTests() => Probe.Journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Filters by suffix because labels differ between probes; entries a test adds by hand pass
    /// through. The result is a copy, so a later Clear of the journal doesn't change it.
    /// </summary>
    private static List<string> Hooks() => Probe.Journal.Where(x => !x.EndsWith(".fixed")).ToList();

    /// <summary>Runs one action in its frame hook, once, and notes what it saw.</summary>
    private sealed class Actor : Component
    {
        public Action? Once;
        protected internal override void Update()
        {
            // The field is emptied before the call, so the action can't run again next frame, even
            // if it throws, and it may set a new action for the next frame.
            var a = Once;
            Once = null;
            a?.Invoke();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyInAFrameHookTakesEffectAtTheEndOfThatPhaseOrAtOnceWhenImmediate(bool immediate)
    {
        var actor = new SceneObject("actor").AddComponent<Actor>();
        var victim = new SceneObject("victim").AddComponent<Probe>();
        victim.Label = "v";
        // Lets the victim's Start and first update pass, so that the journal of the next frame
        // holds only the effects of the destroy.
        _host.Frame();
        Probe.Journal.Clear();
        actor.Once = () =>
        {
            if (immediate) EngineObject.DestroyImmediate(victim.SceneObject);
            else EngineObject.Destroy(victim.SceneObject);
            // Evaluated right after the call, still inside the actor's hook, and so tells whether
            // the destroy has already taken effect.
            Probe.Journal.Add(victim == null ? "gone" : "still there");
        };
        _host.Frame();
        // the actor was made first, so it runs before the victim in the frame hooks
        var expected = immediate
            ? new[] { "v.disable", "v.destroy", "gone" }
            : new[] { "still there", "v.update", "v.disable", "v.destroy" };
        Assert.Equal(expected, Hooks());
        Assert.True(victim == null);
    }

    [Fact]
    public void AnObjectMadeInAFrameHookStartsNextFrameBeforeItsFirstFrameHook()
    {
        var actor = new SceneObject("actor").AddComponent<Actor>();
        _host.Frame();
        actor.Once = () => new SceneObject("made").AddComponent<Probe>();
        _host.Frame();
        // The object came into being during the update phase, yet gets neither an update nor a
        // late update in that frame, because its Start hasn't run.
        Assert.Equal(new[] { "p.create", "p.enable" }, Hooks());
        _host.Frame();
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late" }, Hooks());
    }

    /// <summary>
    /// A component that was already created only gets disable and enable when it moves between
    /// active and inactive parents. One added under an inactive parent is created on its first move
    /// to an active place.
    /// </summary>
    [Fact]
    public void MovingUnderAnInactiveParentDisablesAndBackEnablesOrCreates()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var on = new SceneObject("on");
        var p = new SceneObject("p", on.Transform).AddComponent<Probe>();
        p.Transform.SetParent(off.Transform);
        p.Transform.SetParent(on.Transform);
        Assert.Equal(new[] { "p.create", "p.enable", "p.disable", "p.enable" }, Hooks());

        Probe.Journal.Clear();
        var q = new SceneObject("q", off.Transform).AddComponent<Probe>();
        // Creation is still pending, so the label is in place before the first hook and the
        // entries read q.create and q.enable.
        q.Label = "q";
        Assert.Empty(Hooks());
        // With no parent the object depends only on its own switch, which is on, so it becomes
        // active here.
        q.Transform.SetParent(null);
        Assert.Equal(new[] { "q.create", "q.enable" }, Hooks());
    }

    public class Holder : Component
    {
        /// <summary>
        /// System.Array is written in full because the field's own name hides the type inside this
        /// class.
        /// </summary>
        public Probe[] Array = System.Array.Empty<Probe>();
        public Settings Options = new();
    }

    /// <summary>
    /// Covers three kinds of field in a plain class: a public reference that must be remapped, a
    /// private one kept through its attribute, and one that a clone must take from its initializer.
    /// </summary>
    [Serializable]
    public class Settings
    {
        public Probe? Target;
        [SerializeField] private int _kept;
        [NonSerialized] public int Cache = -1;
        public int Kept { get => _kept; set => _kept = value; }
    }

    [Fact]
    public void CloneRemapsArraysKeepsRectFieldsAndResetsRuntimeFieldsOfPlainClasses()
    {
        var template = SceneObject.CreateUI("T", null, template: true);
        var rect = (RectTransform)template.Transform;
        rect.AnchorMin = new(0, 0);
        rect.AnchorMax = new(1, 0.5f);
        rect.Pivot = new(0, 1);
        rect.SizeDelta = new(10, 20);
        rect.AnchoredPosition = new(3, 4);
        var holder = template.AddComponent<Holder>();
        var child = new SceneObject("child", template.Transform).AddComponent<Probe>();
        // The same child stands in both places, so both entries of the copy must point to the one
        // cloned child.
        holder.Array = new[] { child, child };
        holder.Options.Target = child;
        holder.Options.Kept = 8;
        // Differs from the initializer's -1, so the check below can tell a reset field from a
        // copied one.
        holder.Options.Cache = 99;

        // Cloning a component clones its whole object with the children and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(holder);

        var copyChild = copy.Transform.GetChild(0).SceneObject.GetComponent<Probe>();
        Assert.NotSame(holder.Array, copy.Array);
        Assert.Equal(new[] { copyChild, copyChild }, copy.Array);
        Assert.Same(copyChild, copy.Options.Target);
        Assert.Equal(8, copy.Options.Kept);
        Assert.Equal(-1, copy.Options.Cache);
        var copyRect = Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal((rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition),
            (copyRect.AnchorMin, copyRect.AnchorMax, copyRect.Pivot, copyRect.SizeDelta, copyRect.AnchoredPosition));
    }

    private sealed class PositionAtCreate : Component
    {
        public Vector3 Seen;
        /// <summary>
        /// Keeps the position as it is at creation, so a clone that was placed only after its hooks
        /// had run would show a different value.
        /// </summary>
        protected internal override void OnCreate() => Seen = Transform.Position;
    }

    [Fact]
    public void ACloneMadeAtAPositionIsThereWhenItsCreationHookRuns()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<PositionAtCreate>();
        // The position is a world position: under a parent at x = 100, the world x of 3 becomes a
        // local x of 3 - 100 = -97.
        var copy = EngineObject.Instantiate(template.GetComponent<PositionAtCreate>()!, new Vector3(3, 4, 0), parent.Transform);
        Assert.Equal(new Vector3(3, 4, 0), copy.Seen);
        Assert.Equal(new Vector3(-97, 4, 0), copy.Transform.LocalPosition);
    }

    /// <summary>
    /// Adding a component to a dead object is refused with an error, while a new object given a
    /// dead parent is still made, as a root object of the active scene. Together they log one error
    /// and one warning.
    /// </summary>
    [Fact]
    public void ADestroyedObjectTakesNoComponentsOrChildren()
    {
        var dead = new SceneObject("dead");
        EngineObject.DestroyImmediate(dead);

        _host.ExpectError("Can't add Probe to 'dead'");
        var added = dead.AddComponent<Probe>();
        var orphan = new SceneObject("orphan", dead.Transform);
        orphan.AddComponent<Probe>();
        _host.Frame();

        // Compared with the engine's own operator, so a null and a destroyed object would both
        // pass.
        Assert.True(added == null);
        Assert.Null(orphan.Transform.Parent);
        Assert.Same(SceneManager.ActiveScene, orphan.Scene);
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late" }, Hooks()); // the orphan's alone
        // Inactive objects are included, so a probe left behind on the dead object would raise the
        // count.
        Assert.Single(EngineObject.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.Single(_host.LogSink.Errors);
        Assert.Single(_host.LogSink.Warnings);
    }

    /// <summary>
    /// Results come scene by scene in load order, with the survivors last. B is loaded additively
    /// so that A stays loaded beside it.
    /// </summary>
    [Fact]
    public void FindByTypeSeesEveryLoadedSceneAndTheSurvivorsButNoTemplates()
    {
        SceneManager.Register("A", _ => new SceneObject("a").AddComponent<Probe>());
        SceneManager.Register("B", _ =>
        {
            var hidden = new SceneObject("b");
            hidden.AddComponent<Probe>();
            hidden.SetActive(false);
        });
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        var survivor = new SceneObject("survivor");
        survivor.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(survivor);
        SceneObject.CreateTemplate("template").AddComponent<Probe>();

        Assert.Equal(new[] { "a", "survivor" }, EngineObject.FindObjectsOfType<Probe>().Select(p => p.Name));
        Assert.Equal(new[] { "a", "b", "survivor" }, EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Select(p => p.Name));
    }

    /// <summary>
    /// The inputs are a null and a text where a number belongs, a repeated key with numbers among
    /// the strings, and a root that is a list instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"a\":null}}")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    [InlineData("{\"strings\":{\"a\":1,\"a\":2}}")]
    [InlineData("[1, 2]")]
    public void DamagedSettingsOfEveryKindAreKeptAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(Path.Combine(_host.DataFolder, StoredSettings.FileName), content);
        DataPaths.Root = _host.DataFolder;
        // The caller's fallback comes back instead of an exception, and HasKey shows that it
        // wasn't stored.
        Assert.Equal(4, StoredSettings.GetInt("a", 4));
        Assert.False(StoredSettings.HasKey("a"));
        Assert.Single(_host.LogSink.Errors);
        // The damaged text must survive unchanged under a new name, so that nothing the user had
        // is lost.
        var aside = Assert.Single(Directory.GetFiles(_host.DataFolder, StoredSettings.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void CameraConvertsBetweenWorldViewportAndScreenInsideItsViewport()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(10, 5, -10);
        // The size is half the visible height: 3.6 gives 7.2 units over 720 px.
        cam.OrthographicSize = 3.6f; // 720 px tall: 100 px a unit
        cam.Viewport = new Rect(0.5f, 0, 0.5f, 1); // the right half of 1280 x 720

        // The camera looks at this point, so it lands in the middle of its viewport: x = 640 + 640
        // / 2 = 960 and y = 360. The z of 10 is the distance from the camera at z = -10.
        Assert.Equal(new Vector3(960, 360, 10), cam.WorldToScreenPoint(new Vector3(10, 5, 0)));
        Assert.Equal(0.01f, cam.WorldUnitsPerPixel, 5);
        // 100 px right and 50 px up of the middle are 1 and 0.5 units, which gives (11, 5.5).
        var world = cam.ScreenToWorldPoint(new Vector3(1060, 410, 10));
        Assert.Equal(11f, world.X, 4);
        Assert.Equal(5.5f, world.Y, 4);
        // Viewport coordinates are relative to the camera's own rectangle, so its middle is 0.5
        // and not the 0.75 it would be across the window.
        var viewport = cam.WorldToViewportPoint(new Vector3(10, 5, 0));
        Assert.Equal(0.5f, viewport.X, 4);
        Assert.Equal(0.5f, viewport.Y, 4);
    }

    [Fact]
    public void EnabledCamerasComeByDepthInEnableOrderAndTheSameListIsHandedOutUntilOneChanges()
    {
        Camera Make(string name, float depth)
        {
            var c = new SceneObject(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        var a = Make("a", 1);
        var b = Make("b", 0);
        var c = Make("c", 1);
        var d = Make("d", float.NaN);

        // Cameras a and c share depth 1, so the order in which they were enabled decides between
        // them.
        var first = Camera.AllEnabled;
        Assert.Equal(new[] { d, b, a, c }, first); // a depth that is not a number goes first, as an ordering would put it
        Assert.Same(first, Camera.AllEnabled);

        // A changed depth must produce a new list: callers may still be holding the earlier one,
        // which has to keep its content.
        c.Depth = -1;
        var second = Camera.AllEnabled;
        Assert.Equal(new[] { d, c, b, a }, second);
        Assert.Equal(new[] { d, b, a, c }, first); // a list handed out before stays as it was

        // A camera can drop out through its object or through its own switch. When a returns, it
        // takes its place by depth again, behind c at -1 and b at 0.
        a.SceneObject.SetActive(false);
        d.Enabled = false;
        Assert.Equal(new[] { c, b }, Camera.AllEnabled);
        a.SceneObject.SetActive(true);
        Assert.Equal(new[] { c, b, a }, Camera.AllEnabled);
    }
}
