namespace Castellan.Engine.Graphs;

/// <summary>The save store that the runner's save tasks write to: the game hands in its one store.</summary>
public interface IGraphSaveStore
{
    void SaveInt(string key, int value);
}

/// <summary>Writes a whole number under a save key and ends at once.</summary>
[TaskInfo("Save File", "Save an integer under a key")]
public sealed class SaveIntTask : ActionTask
{
    private readonly IGraphSaveStore _store;

    public TaskParameter<string> Key = new();
    public TaskParameter<int> Value = new();

    public SaveIntTask(IGraphSaveStore store) => _store = store;

    protected override void OnExecute()
    {
        var key = Key.Value;
        if (string.IsNullOrEmpty(key))
        {
            Log.Error($"Graph '{Graph?.Name}', state '{State?.Name}': {TaskName} has no key; nothing saved");
        }
        else
        {
            _store.SaveInt(key, Value.Value);
        }
        EndAction();
    }
}
