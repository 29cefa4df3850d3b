namespace Kavrel;

/// <summary>Records the creation order a context class gets (the engine's order is set with ExecutionOrder).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScriptOrder : Attribute
{
    public int order;

    public ScriptOrder(int order)
    {
        this.order = order;
    }
}
