namespace Kavrel;

/// <summary>
/// Runs the one-time awake and start passes in ascending priority. An object registered during a pass
/// is called at the end of that pass. A failing object is logged and the rest of the pass still runs.
/// </summary>
public class InitializableManager
{
    private readonly List<AwakableInfo> _awakables = new();
    private readonly List<StartableInfo> _startables = new();

    public void Add(IStartable startable) => Add(startable, 0);
    public void Add(IStartable startable, int priority) => _startables.Add(new StartableInfo(startable, priority));
    public void Add(IAwakable awakable) => Add(awakable, 0);
    public void Add(IAwakable awakable, int priority) => _awakables.Add(new AwakableInfo(awakable, priority));

    public void AwakeInitialize()
    {
        PriorityList.StableSort(_awakables, e => e.Priority);
        for (int i = 0; i < _awakables.Count; i++)
        {
            try { _awakables[i].Awakable.Awake(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void StartInitialize()
    {
        PriorityList.StableSort(_startables, e => e.Priority);
        for (int i = 0; i < _startables.Count; i++)
        {
            try { _startables[i].Startable.Start(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void Clear()
    {
        _awakables.Clear();
        _startables.Clear();
    }
}
