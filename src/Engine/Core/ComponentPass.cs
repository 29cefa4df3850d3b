namespace Castellan.Engine;

/// <summary>
/// Names the pass that runs the frame hooks of a component type (see <see cref="ComponentPass"/>). The type still
/// overrides the hooks it has (that is how the runtime knows which it has); the pass runs them in their place.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RunsInPassAttribute(Type pass) : Attribute
{
    public Type Pass { get; } = pass;
}

/// <summary>
/// Runs the fixed, frame and late hooks of one component type's instances in one go: every instance has a row
/// (an index the pass keeps its instance's hot values under, side by side in memory), and where the runtime's hook
/// order has several instances of the type one after the other, it hands the pass their rows at once instead of
/// calling each instance. The order and the rules stay those of single hooks: instances run by execution order,
/// then creation order, among the other components; each runs only while started, enabled and active in the
/// hierarchy, as things stand when its turn comes (a hook earlier in the pass may disable or destroy a later
/// instance); one made during the pass waits for its start as any other; an exception is logged and the pass goes
/// on with the next instance.
///
/// A row is given to an instance when it becomes live (<see cref="Taken"/>) and back at the end of the frame its
/// destroy was carried out in, so that a row named in a running pass always stays its instance's. One instance of
/// each pass type serves every component type naming it (see <see cref="Of{TPass}"/>).
/// </summary>
public abstract class ComponentPass
{
    internal struct RowState
    {
        public bool Runs;        // started, enabled and not destroyed
        public bool Destroyed;
        public bool Active;      // its object active in the hierarchy (set where that changes)
    }

    private Component?[] _owners = new Component?[16];
    private RowState[] _states = new RowState[16];
    private int _used;
    private readonly Stack<int> _free = new();
    private readonly List<int> _dying = new();

    /// <summary>How many rows the pass's own tables must hold (it grows when rows run out; see <see cref="Resize"/>).</summary>
    protected int Capacity => _owners.Length;

    /// <summary>Grows the pass's own tables to <paramref name="length"/> rows.</summary>
    protected abstract void Resize(int length);

    /// <summary><paramref name="owner"/> takes <paramref name="row"/>: the pass fills its values from it (whose
    /// <see cref="Component.PassRow"/> is still -1 here).</summary>
    protected virtual void Taken(int row, Component owner) { }

    /// <summary>The row is free again (its instance was destroyed).</summary>
    protected virtual void Freed(int row) { }

    /// <summary>Before <paramref name="owner"/> is copied: the values the pass keeps for it only in its row go back
    /// into its fields, so the copy starts from where it stands.</summary>
    protected internal virtual void StoreBack(int row, Component owner) { }

    /// <summary>The instance at <paramref name="row"/>.</summary>
    protected Component OwnerAt(int row) => _owners[row]!;

    /// <summary>Whether <paramref name="row"/> is <paramref name="owner"/>'s and it is not destroyed: for one pass to
    /// reach another's row (found with <see cref="Component.PassRow"/>) without a visit to the instance.</summary>
    public bool Holds(int row, Component? owner) =>
        owner is not null && (uint)row < (uint)_owners.Length && ReferenceEquals(_owners[row], owner) && !_states[row].Destroyed;

    /// <summary>One instance's fixed hook; by default its own.</summary>
    protected internal virtual void FixedUpdate(int row) => _owners[row]!.FixedUpdate();

    /// <summary>One instance's frame hook; by default its own.</summary>
    protected internal virtual void Update(int row) => _owners[row]!.Update();

    /// <summary>One instance's late hook; by default its own.</summary>
    protected internal virtual void LateUpdate(int row) => _owners[row]!.LateUpdate();

    /// <summary>The one instance of <typeparamref name="TPass"/>, which the runtime hands its rows to.</summary>
    public static TPass Of<TPass>() where TPass : ComponentPass, new() => Holder<TPass>.Instance;

    private static class Holder<TPass> where TPass : ComponentPass, new()
    {
        public static readonly TPass Instance = Create();

        private static TPass Create()
        {
            var pass = new TPass();
            pass.Resize(pass._owners.Length);
            Runtime.OnReset(pass.Clear);
            return pass;
        }
    }

    internal static ComponentPass Of(Type passType) =>
        (ComponentPass)typeof(Holder<>).MakeGenericType(passType).GetField(nameof(Holder<Dummy>.Instance))!.GetValue(null)!;

    private sealed class Dummy : ComponentPass
    {
        protected override void Resize(int length) { }
    }

    // ---- rows (the runtime's side) ----

    internal int Take(Component owner)
    {
        int row;
        if (_free.Count > 0) row = _free.Pop();
        else
        {
            if (_used == _owners.Length)
            {
                int length = _owners.Length * 2;
                Array.Resize(ref _owners, length);
                Array.Resize(ref _states, length);
                Resize(length);
            }
            row = _used++;
        }
        _owners[row] = owner;
        _states[row] = default;
        // the instance has no row yet while the pass fills it: what it reads of it comes from its fields
        try { Taken(row, owner); }
        catch (Exception ex) { Log.Exception(ex); }
        owner._pass = this;
        owner._passRow = row;
        Refresh(owner);
        _states[row].Active = owner.SceneObject.ActiveInHierarchy;
        return row;
    }

    /// <summary>Reads again whether the instance runs (after its start, an enable switch or its destroy).</summary>
    internal void Refresh(Component owner)
    {
        ref var state = ref _states[owner._passRow];
        state.Runs = !owner._destroyed && owner._started && owner._enabled;
        state.Destroyed = owner._destroyed;
        if (owner._destroyed) _dying.Add(owner._passRow);
    }

    /// <summary>The instance's object became active or inactive in the hierarchy (or may have).</summary>
    internal void SetActive(Component owner, bool active) => _states[owner._passRow].Active = active;

    /// <summary>The rows of instances destroyed since the last call become free (the hook lists no longer name them).</summary>
    internal void FreeDying()
    {
        foreach (var row in _dying)
        {
            if (_owners[row] is not { _destroyed: true } owner || owner._pass != this || owner._passRow != row) continue;
            try { StoreBack(row, owner); }
            catch (Exception ex) { Log.Exception(ex); }
            owner._pass = null;
            _owners[row] = null;
            _states[row] = default;
            Freed(row);
            _free.Push(row);
        }
        _dying.Clear();
    }

    private void Clear()
    {
        for (int i = 0; i < _used; i++)
            if (_owners[i] is { } owner && owner._pass == this) owner._pass = null;
        Array.Clear(_owners);
        Array.Clear(_states);
        _used = 0;
        _free.Clear();
        _dying.Clear();
        for (int i = 0; i < _owners.Length; i++) Freed(i);
    }

    internal void Run(int[] rows, int start, int count, HookMask hook)
    {
        for (int i = start, end = start + count; i < end; i++)
        {
            int row = rows[i];
            ref var state = ref _states[row];
            if (!state.Runs || !state.Active) continue;
            try
            {
                if (hook == HookMask.Update) Update(row);
                else if (hook == HookMask.FixedUpdate) FixedUpdate(row);
                else LateUpdate(row);
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

/// <summary>A <see cref="ComponentPass"/> keeping one <typeparamref name="TRow"/> of hot values for each instance of
/// <typeparamref name="T"/>.</summary>
public abstract class ComponentPass<T, TRow> : ComponentPass where T : Component where TRow : struct
{
    /// <summary>The rows' values (the array is replaced when it grows: read the field again after anything that
    /// may make an instance).</summary>
    protected internal TRow[] Rows = Array.Empty<TRow>();

    protected override void Resize(int length) => Array.Resize(ref Rows, length);

    protected override void Freed(int row)
    {
        if (row < Rows.Length) Rows[row] = default;
    }

    /// <summary>The instance at <paramref name="row"/>.</summary>
    protected T Owner(int row) => (T)OwnerAt(row);
}
