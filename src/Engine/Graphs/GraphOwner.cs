namespace Castellan.Engine.Graphs;

/// <summary>
/// The scene component that holds one state-machine graph, hands it out and runs it. The graph is made from
/// <see cref="Definition"/> on first use (its references then resolve against the scene as it stands), starts
/// only when <see cref="StartGraph"/> is called, and is updated once per frame while this component is active.
/// </summary>
public sealed class GraphOwner : Component
{
    /// <summary>The graph data this owner runs.</summary>
    public GraphDefinition? Definition;

    private StateGraph? _graph;

    /// <summary>The owner's graph; null (logged) when no definition is set.</summary>
    public StateGraph? Graph
    {
        get
        {
            if (_graph != null) return _graph;
            if (Definition == null)
            {
                Log.Error($"Graph owner '{Name}' has no graph");
                return null;
            }
            _graph = Definition.Instantiate();
            return _graph;
        }
    }

    /// <summary>Starts the graph; its first state is entered inside this call.</summary>
    public void StartGraph() => Graph?.Start();

    public void StopGraph() => _graph?.Stop();

    protected internal override void Update() => _graph?.Update();

    protected internal override void OnDestroy() => _graph?.Stop();
}
