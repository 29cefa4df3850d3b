namespace Kavrel;

/// <summary>
/// Calls the registered updatables every frame, physics step and late frame, in ascending priority
/// (equal priorities in registration order). An object registered during a pass is sorted in at once:
/// when it lands after the current position it is called in the same pass, otherwise from the next one;
/// no object is called twice in one pass. A failing object is logged and the rest of the pass still runs.
/// </summary>
public class TickableManager
{
    private readonly List<UpdatableInfo> _updatables = new();
    private readonly List<FixedUpdatableInfo> _fixedUpdatables = new();
    private readonly List<LateUpdatableInfo> _lateUpdatables = new();
    private bool _isPaused;
    private int _version;

    public bool IsPaused
    {
        get => _isPaused;
        set => _isPaused = value;
    }

    public void Add(IUpdatable updatable, int priority = 0)
    {
        PriorityList.InsertSorted(_updatables, new UpdatableInfo(updatable, priority), priority, e => e.Priority);
        _version++;
    }

    public void Add(IFixedUpdatable fixedUpdatable, int priority = 0)
    {
        PriorityList.InsertSorted(_fixedUpdatables, new FixedUpdatableInfo(fixedUpdatable, priority), priority, e => e.Priority);
        _version++;
    }

    public void Add(ILateUpdatable lateUpdatable, int priority = 0)
    {
        PriorityList.InsertSorted(_lateUpdatables, new LateUpdatableInfo(lateUpdatable, priority), priority, e => e.Priority);
        _version++;
    }

    public void Update()
    {
        if (_isPaused) return;
        Walk(_updatables, e => e.Updatable.Update());
    }

    public void FixedUpdate()
    {
        if (_isPaused) return;
        Walk(_fixedUpdatables, e => e.FixedUpdatable.FixedUpdate());
    }

    public void LateUpdate()
    {
        if (_isPaused) return;
        Walk(_lateUpdatables, e => e.LateUpdatable.LateUpdate());
    }

    public void Clear()
    {
        _updatables.Clear();
        _fixedUpdatables.Clear();
        _lateUpdatables.Clear();
        _version++;
    }

    private void Walk<T>(List<T> list, Action<T> call) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            int version = _version;
            try { call(entry); }
            catch (Exception e) { Log.Exception(e); }
            if (version != _version)
            {
                // The list changed under us: go on after the entry just called, wherever it is now.
                int moved = list.IndexOf(entry);
                if (moved >= 0) i = moved;
                else i--;
            }
        }
    }
}
