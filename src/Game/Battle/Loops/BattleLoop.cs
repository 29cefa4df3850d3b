using System.Collections;
using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>One of the timed loops of a running battle, a component beside the <see cref="GroupManager"/> that
/// starts and stops it.</summary>
public abstract class BattleLoop : Component
{
    /// <summary>The manager whose battle the loop runs.</summary>
    protected GroupManager Manager { get; private set; } = null!;

    /// <summary>Starts the loop for the manager's battle; its first step runs before this returns.</summary>
    public Routine Run(GroupManager manager)
    {
        Manager = manager;
        return StartRoutine(Body());
    }

    /// <summary>The loop itself.</summary>
    protected abstract IEnumerator Body();
}
