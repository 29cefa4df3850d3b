/*
 * Checks that components run in a batch by a ComponentPass behave just as components whose own
 * frame hooks are called. PlainScripted and PassedScripted share Scripted.Hook, which runs a
 * one-time action and then writes to a static journal; the second reaches it through ScriptPass,
 * which keeps label and count in rows. Each Scene is played once with either kind, and the two
 * journals are compared. A last test checks that copying a live component picks up the count held
 * in its row.
 */
using Castellan.Engine;

namespace Castellan.Engine.Tests.Core;

/// <summary>A component whose frame hooks follow a script: it writes them down and may act on others first.</summary>
public abstract class Scripted : Component
{
    /// <summary>
    /// Shared by both kinds of component, and replaced with a new list before each run.
    /// </summary>
    public static List<string> Journal = new();

    /// <summary>Run in this component's frame hook before it is written down (once, then dropped).</summary>
    [NonSerialized] public Action? Once;
    /// <summary>
    /// Stays set once switched on, so the component throws in every later update.
    /// </summary>
    [NonSerialized] public bool Throws;

    public abstract string Label { get; set; }

    /// <summary>
    /// Only "update" runs Once or throws; "fixed" and "late" are just written down. The action
    /// comes before the entry, so whatever it does to other components happens before this one's
    /// turn is recorded.
    /// </summary>
    internal void Hook(string hook, string label)
    {
        var once = Once;
        if (hook == "update" && once != null)
        {
            // Cleared before the call, so the action runs once even if it throws, and a new action
            // it sets is kept for the next update.
            Once = null;
            once();
        }
        Journal.Add($"{label}.{hook}");
        // Thrown after the entry is added, so a failing update still shows in the journal.
        if (hook == "update" && Throws) throw new InvalidOperationException($"{label} broke");
    }
}

public class PlainScripted : Scripted
{
    public string Name_ = "?";
    public int Count;
    public override string Label { get => Name_; set => Name_ = value; }
    protected internal override void FixedUpdate() => Hook("fixed", Name_);
    protected internal override void Update() { Count++; Hook("update", Name_); }
    protected internal override void LateUpdate() => Hook("late", Name_);
}

/// <summary>
/// Runs ahead of components with the default order, even when it is created last, as the first
/// scene checks.
/// </summary>
[ExecutionOrder(-5)]
public class EarlyScripted : PlainScripted;

/// <summary>Switches its object off again in its enable hook, once armed.</summary>
public class SwitchesOffOnEnable : Component
{
    public bool Armed;

    protected internal override void OnEnable()
    {
        if (!Armed) return;
        // Disarmed before switching off, so the next activation of the object lasts.
        Armed = false;
        SceneObject.SetActive(false);
    }
}

/// <summary>The same script run by a pass, which keeps the label and the count of updates in its rows; the
/// component's own hooks are written down apart, so that a call of them instead of the pass shows.</summary>
[RunsInPass(typeof(ScriptPass))]
public class PassedScripted : Scripted
{
    [SerializeField] private string _label = "?";
    /// <summary>
    /// Falls behind while the component has a row, because updates are counted there; StoreBack
    /// brings it up to date.
    /// </summary>
    [SerializeField] private int _count;

    public override string Label
    {
        get => _label;
        set
        {
            _label = value;
            // A negative PassRow means the component has no row. With a row, the label must be
            // written there too, since the pass journals the row's label and not this field.
            if (PassRow >= 0) ScriptPass.Instance.SetLabel(PassRow, value);
        }
    }

    /// <summary>Updates so far (kept in the pass's row while the component has one).</summary>
    public int Count => PassRow >= 0 ? ScriptPass.Instance.CountAt(PassRow) : _count;

    internal void StoreCount(int count) => _count = count;
    internal int StoredCount => _count;

    protected internal override void FixedUpdate() => Journal.Add($"{_label}.own-fixed");
    /// <summary>
    /// Must not run while the pass does the work: an entry such as "a.own-update" would make the
    /// two journals differ.
    /// </summary>
    protected internal override void Update() => Journal.Add($"{_label}.own-update");
    protected internal override void LateUpdate() => Journal.Add($"{_label}.own-late");
}

/// <summary>
/// Runs the hooks of PassedScripted from its rows. Taken fills a row from the component, the frame
/// hooks work on the row, and StoreBack returns the count to the component.
/// </summary>
public sealed class ScriptPass : ComponentPass<PassedScripted, ScriptPass.Row>
{
    public struct Row
    {
        public string Label;
        public int Count;
    }

    public static ScriptPass Instance => Of<ScriptPass>();

    /// <summary>
    /// Rows[row] gives the stored struct itself and not a copy, so assigning one field changes the
    /// row in place.
    /// </summary>
    public void SetLabel(int row, string label) => Rows[row].Label = label;
    public int CountAt(int row) => Rows[row].Count;

    protected override void Taken(int row, Component owner)
    {
        var o = (PassedScripted)owner;
        // Replaces the whole row, so nothing remains from a component that held it before.
        // StoredCount is read because Count would look in the very row being filled if PassRow is
        // already set.
        Rows[row] = new Row { Label = o.Label, Count = o.StoredCount };
    }

    /// <summary>
    /// Only the count goes back; the label setter already keeps field and row equal.
    /// </summary>
    protected internal override void StoreBack(int row, Component owner) => ((PassedScripted)owner).StoreCount(Rows[row].Count);

    protected internal override void FixedUpdate(int row) => Owner(row).Hook("fixed", Rows[row].Label);

    protected internal override void Update(int row)
    {
        // Counted before the hook, as PlainScripted.Update does, so an action run by the hook sees
        // the same count in both kinds.
        Rows[row].Count++;
        Owner(row).Hook("update", Rows[row].Label);
    }

    protected internal override void LateUpdate(int row) => Owner(row).Hook("late", Rows[row].Label);
}

/// <summary>
/// A type whose hooks run in a pass keeps every rule of single hooks: each scene below runs once with plain
/// components and once with the same components run by a pass, and both must write the same journal.
/// </summary>
public class ComponentPassTests
{
    /// <summary>Adds a scripted component labelled as given to a new object (plain or run by the pass).</summary>
    public delegate Scripted Make(string label);

    /// <summary>
    /// Play must create its scripted components through the given Make, so that one script serves
    /// both kinds. Expected lists only the update entries, frame after frame.
    /// </summary>
    public sealed record Scene(string Name, Action<Make, HeadlessHost> Play, string[] Expected)
    {
        /// <summary>
        /// Names the test case by its scene instead of the text a record generates from all its
        /// members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Frame("a", "b") gives "a.update", "b.update": the entries of one frame in running order.
    /// </summary>
    private static string[] Frame(params string[] labels) => labels.Select(l => $"{l}.update").ToArray();

    public static TheoryData<Scene> Scenes => new()
    {
        new Scene("in execution order, then creation order, among other types", (make, host) =>
        {
            make("a");
            // A plain component created between a and b, so the pass has to let x run between two
            // of its own rows.
            new SceneObject("x").AddComponent<PlainScripted>().Label = "x";
            make("b");
            make("c");
            new SceneObject("early").AddComponent<EarlyScripted>().Label = "early";
            host.Frame();
        }, Frame("early", "a", "x", "b", "c")),

        new Scene("disabled by an earlier one during the pass, enabled again by a later one", (make, host) =>
        {
            var a = make("a"); make("b"); var c = make("c"); var d = make("d");
            host.Frame();
            a.Once = () => c.Enabled = false;
            d.Once = () => c.Enabled = true;   // c's turn is over: it runs again next frame
            host.Frame();
            host.Frame();
        }, [.. Frame("a", "b", "c", "d"), .. Frame("a", "b", "d"), .. Frame("a", "b", "c", "d")]),

        new Scene("disabled by a later one: it ran already", (make, host) =>
        {
            var a = make("a"); var b = make("b");
            host.Frame();
            b.Once = () => a.Enabled = false;
            host.Frame();
            host.Frame();
        }, [.. Frame("a", "b"), .. Frame("a", "b"), .. Frame("b")]),

        new Scene("its object deactivated by an earlier one, then again active", (make, host) =>
        {
            var a = make("a"); var b = make("b"); var c = make("c");
            host.Frame();
            a.Once = () => c.SceneObject.SetActive(false);
            host.Frame();
            b.Once = () => c.SceneObject.SetActive(true);
            host.Frame();
        }, [.. Frame("a", "b", "c"), .. Frame("a", "b"), .. Frame("a", "b", "c")]),

        new Scene("moved under an inactive object by an earlier one, and out again; its parent switched off and on", (make, host) =>
        {
            var shelf = new SceneObject("shelf");
            shelf.SetActive(false);
            var a = make("a"); var b = make("b"); var c = make("c");
            host.Frame();
            a.Once = () => c.Transform.SetParent(shelf.Transform);
            host.Frame();
            // b runs before c, so c is active again in time for its turn in this same frame.
            b.Once = () => c.Transform.SetParent(null);
            host.Frame();
            var holder = new SceneObject("holder");
            b.Transform.SetParent(holder.Transform);
            // a runs first and switches off b's new parent, so this frame holds only a and c.
            a.Once = () => holder.SetActive(false);
            host.Frame();
            holder.SetActive(true);
            host.Frame();
        }, [.. Frame("a", "b", "c"), .. Frame("a", "b"), .. Frame("a", "b", "c"), .. Frame("a", "c"), .. Frame("a", "b", "c")]),

        new Scene("its parent switched on, and off again by the parent's own enable hook", (make, host) =>
        {
            var holder = new SceneObject("holder");
            var off = holder.AddComponent<SwitchesOffOnEnable>();
            make("a"); var b = make("b");
            b.Transform.SetParent(holder.Transform);
            host.Frame();
            holder.SetActive(false);
            host.Frame();
            off.Armed = true;
            // The armed hook switches holder off again during this call, so b misses the next
            // frame. The second activation finds it disarmed, and b runs.
            holder.SetActive(true);
            host.Frame();
            holder.SetActive(true);
            host.Frame();
        }, [.. Frame("a", "b"), .. Frame("a"), .. Frame("a"), .. Frame("a", "b")]),

        new Scene("destroyed by an earlier one: it still runs in that phase, never after", (make, host) =>
        {
            var a = make("a"); make("b"); var c = make("c");
            host.Frame();
            // Destroy is deferred, so c still has its turn in this frame; DestroyImmediate in the
            // next scene takes it away at once.
            a.Once = () => EngineObject.Destroy(c.SceneObject);
            host.Frame();
            host.Frame();
        }, [.. Frame("a", "b", "c"), .. Frame("a", "b", "c"), .. Frame("a", "b")]),

        new Scene("destroyed at once by an earlier one", (make, host) =>
        {
            var a = make("a"); make("b"); var c = make("c");
            host.Frame();
            a.Once = () => EngineObject.DestroyImmediate(c);
            host.Frame();
        }, [.. Frame("a", "b", "c"), .. Frame("a", "b")]),

        new Scene("made during the pass: runs from the next frame, after its start", (make, host) =>
        {
            var a = make("a"); make("b");
            host.Frame();
            a.Once = () => make("n");
            host.Frame();
            host.Frame();
        }, [.. Frame("a", "b"), .. Frame("a", "b"), .. Frame("a", "b", "n")]),

        new Scene("one throws: logged, the pass goes on", (make, host) =>
        {
            make("a"); var b = make("b"); make("c");
            b.Throws = true;
            host.Frame();
            host.Frame();
        }, [.. Frame("a", "b", "c"), .. Frame("a", "b", "c")]),

        new Scene("destroyed ones make room for new ones, each with its own values", (make, host) =>
        {
            var a = make("a"); var b = make("b"); make("c");
            host.Frame();
            EngineObject.Destroy(b.SceneObject);
            host.Frame();
            // d and e are made after b is gone and may take over a freed row. The journal takes
            // labels from the rows, so a value left behind would show as a wrong name.
            make("d"); make("e");
            EngineObject.Destroy(a.SceneObject);
            host.Frame();
            host.Frame();
        }, [.. Frame("a", "b", "c"), .. Frame("a", "c"), .. Frame("c", "d", "e"), .. Frame("c", "d", "e")]),
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_pass_runs_its_instances_as_their_own_hooks_would(Scene scene)
    {
        var plain = Play(scene, label =>
        {
            var c = new SceneObject(label).AddComponent<PlainScripted>();
            c.Label = label;
            return c;
        });
        var passed = Play(scene, label =>
        {
            var c = new SceneObject(label).AddComponent<PassedScripted>();
            c.Label = label;
            return c;
        });

        // First the plain run is held against the written expectation, then the pass against the
        // plain run. The second comparison also covers the fixed and late entries, which Expected
        // leaves out.
        Assert.Equal(scene.Expected, plain.Where(e => e.EndsWith(".update")));
        Assert.Equal(plain, passed);
    }

    private static List<string> Play(Scene scene, Make make)
    {
        using var host = new HeadlessHost();
        // Announced for every scene though only one throws, so an expected error that never comes
        // is no failure.
        host.ExpectError("broke");
        // A new list instead of Clear, because the caller still holds the list returned by the
        // previous run.
        Scripted.Journal = new();
        scene.Play(make, host);
        return Scripted.Journal;
    }

    [Fact]
    public void A_copy_of_a_live_instance_starts_from_the_values_its_pass_keeps()
    {
        using var host = new HeadlessHost();
        Scripted.Journal = new();
        var a = new SceneObject("a").AddComponent<PassedScripted>();
        a.Label = "a";
        host.Frames(3);
        Assert.Equal(3, a.Count);

        var copy = EngineObject.Instantiate(a.SceneObject).GetComponent<PassedScripted>()!;
        // The 3 lives in the row of a, so the copy can only start from it if the count is stored
        // back before the fields are copied.
        Assert.Equal(3, copy.Count);
        host.Frame();
        // Both count on from 3 separately, which shows that the copy has a row of its own.
        Assert.Equal((4, 4), (a.Count, copy.Count));
        Assert.DoesNotContain(Scripted.Journal, e => e.Contains(".own-"));
    }
}
