namespace Kavrel;

/// <summary>
/// Runs the destroy pass and then the late destroy pass, each in ascending priority. A failing object is
/// logged and every later object is still cleaned up.
/// </summary>
public class DisposableManager
{
    private readonly List<DestroyableInfo> _destroyables = new();
    private readonly List<LateDestroyableInfo> _lateDestroyables = new();

    public void Add(IDestroyable destroyable) => Add(destroyable, 0);
    public void Add(IDestroyable destroyable, int priority) => _destroyables.Add(new DestroyableInfo(destroyable, priority));
    public void Add(ILateDestroyable destroyable) => Add(destroyable, 0);
    public void Add(ILateDestroyable destroyable, int priority) => _lateDestroyables.Add(new LateDestroyableInfo(destroyable, priority));

    public void Dispose()
    {
        PriorityList.StableSort(_destroyables, e => e.Priority);
        for (int i = 0; i < _destroyables.Count; i++)
        {
            try { _destroyables[i].Destroyable.OnDestroy(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void LateDispose()
    {
        PriorityList.StableSort(_lateDestroyables, e => e.Priority);
        for (int i = 0; i < _lateDestroyables.Count; i++)
        {
            try { _lateDestroyables[i].Destroyable.OnLateDestroy(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void Clear()
    {
        _destroyables.Clear();
        _lateDestroyables.Clear();
    }
}
