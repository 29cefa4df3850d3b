using System.Collections;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>Runs the city's resumable routines on the framework's routine manager (which outlives scene objects,
/// so timers keep running while the city is hidden during a battle).</summary>
internal static class CityRoutines
{
    public static Routine Run(IEnumerator routine) => CoroutineManager.Instance.RunCoroutine(routine);

    /// <summary>Runs <paramref name="routine"/> tied to the building's view when <paramref name="building"/> has one, else as <see cref="Run"/> does.</summary>
    public static Routine RunOn(SceneObject? building, IEnumerator routine)
    {
        var host = building?.GetComponent<BuildingView>();
        return host != null ? CoroutineManager.Instance.RunCoroutine(routine, host) : Run(routine);
    }

    public static void Stop(Routine? routine)
    {
        if (routine == null || !routine.IsRunning) return;
        // While quitting the manager and its routines go away together; asking for it then only warns.
        if (CoroutineManager.applicationIsQuitting) return;
        CoroutineManager.Instance.KillCoroutine(routine);
        if (routine.IsRunning) CoroutineManager.Instance.StopRoutine(routine);
    }
}
